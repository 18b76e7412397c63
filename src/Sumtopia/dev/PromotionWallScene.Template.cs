/*
 * Builds the node tree of the promotion wall lab and wires it to the behaviour's other half.
 * BuildTree lays out one switch per promoted app, three fixed buttons, the installed check and the
 * wall, then its Bind step finds these nodes by name and fills the lab's fields. That has to be
 * done before the lab's Start, which writes the captions through those fields.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Services.CrossPromotion;

namespace Sumtopia.Dev;

public sealed partial class PromotionWallLab
{
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 TopRight = new(1, 1);
    private static readonly Vector2 SwitchSize = new(400, 62);
    private const float SwitchStep = 70;

    internal static Node BuildTree()
    {
        // The apps come from the built-in default configuration. If it can't be parsed there are
        // no app switches, and the other buttons move up to the first row.
        var packages = MoreGameReader.Parse(PromotionRemoteConfig.GetDefaultConfig(), Consts.DefaultMoregameFileLocation)?.Items.Select(i => i.downloadAndroid).ToArray() ?? [];
        var switches = packages.Select((id, i) => Switch("Installed_" + id, new Vector2(220, -60 - i * SwitchStep))).ToList();
        // The fixed buttons continue the column below the apps. With three apps these sit at -60,
        // -130 and -200, and Offline, CloseReopen and Reload follow at -270, -340 and -410.
        var row = packages.Length;
        return TemplateNodes.Fill(nameof(PromotionWallLab))
            .With<PromotionWallLab>()
            .Children([
                .. switches,
                Switch("Offline", new Vector2(220, -60 - row * SwitchStep), "UI/button_orange"),
                Switch("CloseReopen", new Vector2(220, -60 - (row + 1) * SwitchStep), "UI/button_green"),
                Switch("Reload", new Vector2(220, -60 - (row + 2) * SwitchStep), "UI/button_purple"),
                // The sample check of one app, asked every frame.
                TemplateNodes.Ui("InstalledCheck", new Vector2(400, 70), new Vector2(220, 60), new Vector2(0, 0))
                    .Sprite("UI/panel_white", raycast: false)
                    .With<CheckInstalledApp>()
                    .Children(TemplateNodes.Fill("Text", 14, 8, 14, 6).Label("", 28, Palette.Ink, title: true)),
                BuildWall()])
            .Bind<PromotionWallLab>((lab, n) =>
            {
                // Each pass has its own id, so every listener toggles its own app. The name must
                // match the one given to Switch above. The lab reads and writes installed apps
                // only through this list.
                foreach (var id in packages)
                {
                    var button = n.Get<Button>("Installed_" + id);
                    button.OnClick.AddListener(() => lab.ToggleInstalled(id));
                    lab.installedSwitches.Add((id, button.Node.GetComponentInChildren<Label>()!));
                }
                n.Get<Button>("Offline").OnClick.AddListener(lab.ToggleOffline);
                lab.offlineCaption = n.NodeAt("Offline").GetComponentInChildren<Label>()!;
                n.Get<Button>("CloseReopen").OnClick.AddListener(lab.CloseOrReopen);
                n.NodeAt("CloseReopen").GetComponentInChildren<Label>()!.Text = "Close / reopen";
                n.Get<Button>("Reload").OnClick.AddListener(lab.Reload);
                n.NodeAt("Reload").GetComponentInChildren<Label>()!.Text = "Build the wall anew";
                // Reload replaces this reference later. The buttons call methods on the lab, which
                // look at Wall when pressed, so they keep working with the new wall.
                lab.Wall = n.Get<CrossPromotionManager>("CrossPromotion");
                var check = n.Get<CheckInstalledApp>("InstalledCheck");
                check.AppToCheckAndroid = packages.FirstOrDefault() ?? "";
                check.textBx = n.Get<Label>("InstalledCheck/Text");
                check.img = n.Get<Image>("InstalledCheck");
            });
    }

    // The wall's button in the top right corner, as on the home layer.
    private static Node BuildWall() => CrossPromotionManager.BuildTemplate(new Vector2(-110, -100), TopRight);

    private static Node Switch(string name, Vector2 position, string sprite = "UI/button_blue") =>
        TemplateNodes.Ui(name, SwitchSize, position, TopLeft)
            .Sprite(sprite, raycast: true)
            .With<Button>()
            .Children(TemplateNodes.Fill("Caption", 12, 8, 12, 4).Label("", 26, Palette.White, title: true))
            .Bind<Button>((b, n) => b.TargetGraphic = n.GetComponent<Image>());
}
