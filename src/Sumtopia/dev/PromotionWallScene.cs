using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.InstalledApps;
using Sumtopia.Platform.Reachability;
using Sumtopia.Services;
using Sumtopia.Services.CrossPromotion;

namespace Sumtopia.Dev;

/// <summary>
/// Developer scene "PromotionWall": the more-games wall opening on its first card over the lobby background, with
/// a switch per promoted app for "installed" (the next reload leaves it out), an offline switch (a press then opens
/// nothing) and buttons to close and reopen the wall or build it anew.
/// </summary>
public static class PromotionWallScene
{
    public const string Name = "PromotionWall";

    public static void Build(Scene scene)
    {
        CoreUiScene.Build(scene);
        scene.Add(new Node("ServiceRuntime")).AddComponent<QuillRuntimeManager>();
        var ui = scene.Find("UI") ?? throw new InvalidOperationException("the core UI has no root");
        PromotionWallLab.BuildTree().SetParent(ui, false);
    }
}

/// <summary>The scene's switches and the wall they act on.</summary>
public sealed partial class PromotionWallLab : Behaviour
{
    private readonly List<(string PackageId, Label Caption)> installedSwitches = [];
    private InstalledAppsFile installed = null!;
    private NetworkReachability? reachability;
    private Label offlineCaption = null!;

    public CrossPromotionManager Wall { get; private set; } = null!;

    protected override void Awake()
    {
        installed = new InstalledAppsFile(DataFolder.Resolve(GameHost.Current!.Options));
        reachability = ServicePlatform.For(GameHost.Current).Reachability as NetworkReachability;
    }

    protected override void Start() => ShowSwitches();

    public void ToggleInstalled(string packageId)
    {
        var now = new HashSet<string>(ReadInstalled());
        if (!now.Remove(packageId)) now.Add(packageId);
        installed.Write(now.Order(StringComparer.Ordinal));
        ShowSwitches();
    }

    public void ToggleOffline()
    {
        if (reachability == null) return;
        reachability.Forced = reachability.IsReachable ? false : null;
        ShowSwitches();
    }

    public void CloseOrReopen()
    {
        if (Wall.IsShown) Wall.CloseView();
        else Wall.OpenView();
    }

    /// <summary>A new wall reads the list, the installed apps and the weights again.</summary>
    public void Reload()
    {
        var parent = Wall.Node.Parent;
        Node.Destroy(Wall.Node);
        var wall = BuildWall();
        wall.SetParent(parent, false);
        Wall = wall.GetComponent<CrossPromotionManager>()!;
    }

    private IEnumerable<string> ReadInstalled()
    {
        var ids = new List<string>();
        foreach (var (packageId, _) in installedSwitches)
        {
            try
            {
                if (installed.CheckApps(packageId)) ids.Add(packageId);
            }
            catch (InstalledAppQueryException e)
            {
                Log.Warning(e.Message);
            }
        }
        return ids;
    }

    private void ShowSwitches()
    {
        var on = new HashSet<string>(ReadInstalled());
        foreach (var (packageId, caption) in installedSwitches)
            caption.Text = packageId.Replace("app.sumtopia.", "", StringComparison.Ordinal) + (on.Contains(packageId) ? ": installed" : ": not installed");
        offlineCaption.Text = reachability?.IsReachable == false ? "Offline: on" : "Offline: off";
    }
}
