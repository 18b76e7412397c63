using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.InstalledApps;

namespace Sumtopia.Services.CrossPromotion;

/// <summary>A sample: shows, every frame, whether one app is installed, and opens its store page on request.</summary>
public sealed class CheckInstalledApp : Behaviour
{
    public const string InstalledText = "App is Installed";
    public const string NotInstalledText = "App is Not Installed";
    public static readonly Color InstalledColor = new(0, 1, 1, 1);
    public static readonly Color NotInstalledColor = new(1, 0, 0, 1);

    public string AppToCheckAndroid = "";
    public string AppToCheckiOS = "";
    public string WebStoreForAndroid = "";
    public string WebStoreForiOS = "";
    public Label? textBx;
    public Image? img;

    private IInstalledAppQuery? query;
    private PromotionPlatform platform = null!;

    public static bool CheckAndroid() => true;

    public void DownloadApp() => platform.Links.Open(WebStoreForAndroid);

    protected override void Awake() => platform = PromotionPlatform.For(GameHost.Current);

    protected override void Start()
    {
        query = platform.InstalledApps();
        query.Initilized();
    }

    protected override void Update()
    {
        if (query == null) return;
        bool installed;
        try
        {
            installed = query.CheckApps(AppToCheckAndroid);
        }
        catch (InstalledAppQueryException)
        {
            // The list could not be read this frame; the sample shows what it knows: not installed.
            installed = false;
        }
        if (textBx != null) textBx.Text = installed ? InstalledText : NotInstalledText;
        if (img != null) img.Color = installed ? InstalledColor : NotInstalledColor;
    }
}
