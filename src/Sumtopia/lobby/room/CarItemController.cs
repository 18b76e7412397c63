/*
 * Shows one character and passes a click on to whoever listens. UpdateConfig sets the character,
 * and the click handler added in Start raises SelectionEvent with it.
 */
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Lobby.Room;

/// <summary>A clickable character of the waiting room's character list; it reports the character it shows.</summary>
public sealed partial class CarItemController : Behaviour
{
    public Image? _carImage;
    public Button? _button;
    public Node? selectedFrame;

    public CharacterConfigModel? Config { get; private set; }

    public event EventHandler<CharacterConfigModel>? SelectionEvent;

    /// <summary>
    /// A click before the first UpdateConfig raises nothing, so listeners always get a real config.
    /// </summary>
    protected override void Start() => _button?.OnClick.AddListener(() =>
    {
        if (Config != null) SelectionEvent?.Invoke(this, Config);
    });

    public void UpdateConfig(CharacterConfigModel config)
    {
        Config = config;
        if (_carImage != null) _carImage.Sprite = CoreAssets.Sprite(config.IconPath);
    }

    /// <summary>
    /// A click does not call this; the owner of the list decides which item carries the frame.
    /// </summary>
    public void SetSelected(bool selected) => selectedFrame?.SetActive(selected);
}
