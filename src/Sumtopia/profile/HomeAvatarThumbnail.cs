using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Profile;

/// <summary>The stored avatar on the home layer, behind a spinner for its first 0.75 s.</summary>
public sealed class HomeAvatarThumbnail : Behaviour
{
    public RawImage? picture;
    public Node? spinner;

    private IPlayerManager? _playerManager;
    private bool shown;

    [Inject]
    public void Construct(IPlayerManager? playerManager = null) => _playerManager = playerManager;

    protected override void Start()
    {
        if (shown || _playerManager == null) return;
        shown = true;
        Load().Forget("home avatar");
    }

    private async Task Load()
    {
        spinner?.SetActive(true);
        if (picture != null) picture.Texture = _playerManager!.GetAvatar();
        await GameTask.Delay(SettingLayer.AvatarSpinnerSeconds, this);
        if (!IsDestroyed) spinner?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // GetAvatar makes a new texture per call
        picture?.Texture?.Dispose();
        base.OnDestroy();
    }
}
