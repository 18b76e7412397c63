/*
 * Builds three popup node trees in code with UiKit and registers the builders under the popups'
 * type names. Each builder starts from Frame, which gives a stretched root and a centred panel,
 * adds the popup component to the root and then hangs the visible parts on the panel. The builders
 * also fill the component's public fields, which the popup's opening code later writes to.
 */
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

/// <summary>The templates of the information, loading and lost-connection popups, registered under their type names.</summary>
public static class GeneralPopupTemplates
{
    /// <summary>
    /// The keys are the same type names that the popups' own RegisterTemplate methods use, so both
    /// routes write to the same template names.
    /// </summary>
    public static void Register()
    {
        Templates.Register(nameof(InfoPopup), BuildInfoPopup);
        Templates.Register(nameof(LoadingPopup), BuildLoadingPopup);
        Templates.Register(nameof(InternetInGamePopup), BuildInternetInGamePopup);
    }

    /// <summary>
    /// Title and message start empty because InfoPopup.OnOpeningEffect writes them from the input
    /// at each opening.
    /// </summary>
    private static Node BuildInfoPopup()
    {
        var (node, panel) = Frame(nameof(InfoPopup), new Vector2(1040, 600));
        var popup = node.AddComponent<InfoPopup>();

        // The panel is 600 high, so its top edge is at 300; a 128-high header centred at 292 spans
        // 228 to 356 and stands 56 above the panel.
        var header = UiKit.Rect(panel, "Header", new Vector2(780, 128), new Vector2(0, 292));
        UiKit.Picture(header, "UI/panel_header");
        popup.titleText = UiKit.Text(UiKit.Fill(header, "Title", 60, 34, 60, 18), "", 50, Sumtopia.Engine.Rendering.Color.White, title: true);

        popup.iconImage = UiKit.Picture(UiKit.Rect(panel, "Icon", new Vector2(150, 150), new Vector2(0, 110)), "Sprites/Icons/info");
        // The order is a contract with OnOpeningEffect, which picks index 0 for information, 1 for
        // warning and 2 for error.
        popup.iconList = [CoreAssets.Sprite("Sprites/Icons/info"), CoreAssets.Sprite("Sprites/Icons/warning"), CoreAssets.Sprite("Sprites/Icons/close")];

        popup.messageText = UiKit.Text(UiKit.Rect(panel, "Message", new Vector2(880, 260), new Vector2(0, -130)), "", 42, UiKit.Ink);
        // Lets a long message shrink from 42 down to 26 to fit its 880 by 260 box.
        popup.messageText.BestFit = true;
        popup.messageText.MinSize = 26;
        popup.messageText.MaxSize = 42;

        popup._closeBt = CloseButton(panel);
        return node;
    }

    /// <summary>
    /// Has no close button, so the player gets no control here to dismiss it; code has to close it.
    /// </summary>
    private static Node BuildLoadingPopup()
    {
        var (node, panel) = Frame(nameof(LoadingPopup), new Vector2(560, 400));
        var popup = node.AddComponent<LoadingPopup>();
        var spinner = UiKit.Rect(panel, "Spinner", new Vector2(170, 170), new Vector2(0, 10));
        // The same bytes as Palette.Blue, written out here, so a change to that colour does not
        // reach this spinner.
        UiKit.Picture(spinner, "UI/spinner", Sumtopia.Engine.Rendering.Color.FromBytes(0x4C, 0xB8, 0xFF));
        spinner.AddComponent<Spinner>();
        popup.loadingText = UiKit.Text(UiKit.Rect(panel, "LoadingText", new Vector2(500, 70), new Vector2(0, -130)), "", 36, UiKit.InkSoft);
        return node;
    }

    private static Node BuildInternetInGamePopup()
    {
        var (node, panel) = Frame(nameof(InternetInGamePopup), new Vector2(640, 420));
        var popup = node.AddComponent<InternetInGamePopup>();
        var icon = UiKit.Rect(panel, "Icon", new Vector2(170, 170), new Vector2(0, 20));
        UiKit.Picture(icon, "Sprites/Icons/refresh");
        // Sets its own turning speed, where the loading popup's spinner keeps the component's
        // default.
        icon.AddComponent<Spinner>().degreesPerSecond = 120f;
        popup._closeBt = CloseButton(panel);
        return node;
    }

    /// <summary>A full-screen popup root (it scales about the screen's centre) holding a cream panel that takes taps.</summary>
    private static (Node Root, Node Panel) Frame(string name, Vector2 size)
    {
        // The view component goes on this root and not on the panel, because the controllers look
        // for views on their direct children.
        var root = new Node(name, new RectTransform());
        ((RectTransform)root.Transform).Stretch();
        var panel = UiKit.Rect(root, "Panel", size);
        UiKit.Picture(panel, "UI/panel", raycast: true);
        return (root, panel);
    }

    /// <summary>
    /// Anchored to the panel's corner at (1, 1) and moved 18 units inward on both axes, so it
    /// follows the corner whatever the panel's size.
    /// </summary>
    private static Button CloseButton(Node panel) =>
        UiKit.IconButton(panel, "CloseButton", "Sprites/Icons/close", "UI/button_round_yellow", 112, new Vector2(-18, -18), new Vector2(1, 1));
}
