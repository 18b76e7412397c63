using System.Collections;
using Sumtopia.Engine;

namespace Sumtopia.Services.CrossPromotion;

/// <summary>Where the promotion list comes from: the remote value once fetched, else the shipped file.</summary>
public sealed class PromotionRemoteConfig : Behaviour
{
    private PromotionState state = PromotionState.Current;

    public static PromotionRemoteConfig? Instance => PromotionState.Current.Remote;

    public bool Initialized { get; private set; }

    /// <summary>The list to show, or null when it cannot be read.</summary>
    public MoreGame? GetMoregameConfig()
    {
        var text = QuillRemoteConfig.GetInstance()?.GetStringConfig(Consts.CrossPromotionConfig, "") ?? "";
        if (text.Length > 0) return MoreGameReader.Parse(text, "remote key \"" + Consts.CrossPromotionConfig + "\"");
        return MoreGameReader.Parse(GetDefaultConfig(), Consts.DefaultMoregameFileLocation);
    }

    public int GetAnimShowTime()
    {
        var seconds = QuillRemoteConfig.GetInstance()?.GetIntConfig(Consts.AnimShowTimeConfig, Consts.DefaultAnimShowTime) ?? Consts.DefaultAnimShowTime;
        // Below a second the wall would turn a card, count a show and cut a weight every frame.
        return seconds >= 1 ? seconds : Consts.DefaultAnimShowTime;
    }

    public static string GetDefaultConfig()
    {
        try
        {
            return Resources.LoadText(Consts.DefaultMoregameFileLocation);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[CrossPromotion] the shipped promotion list could not be read: {e.Message}");
            return "";
        }
    }

    public void InitRemoteConfig() => Initialized = true;

    protected override void Awake()
    {
        state = PromotionState.Current;
        PromotionState.Claim(ref state.Remote, this);
    }

    protected override void Start()
    {
        if (state.Remote == this) StartRoutine(WaitForServices());
    }

    protected override void OnDestroy()
    {
        if (state.Remote == this) state.Remote = null;
    }

    private IEnumerator WaitForServices()
    {
        yield return new WaitForSeconds(0.2f);
        while (QuillCheckInitServices.GetInstance() == null) yield return new WaitForSeconds(1f);
        while (!QuillCheckInitServices.IsInitialized) yield return new WaitForSeconds(1f);
        InitRemoteConfig();
    }
}
