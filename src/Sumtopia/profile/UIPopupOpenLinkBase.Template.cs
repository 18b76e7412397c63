/*
 * Supplies the row of four link buttons to the popups that derive from this class. Each popup
 * places LinkRow in its own tree and calls BindLinks from its bind step.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Profile;

public abstract partial class UIPopupOpenLinkBase
{
    /// <summary>The four link buttons side by side, <paramref name="y"/> above the panel's centre.</summary>
    protected static Node LinkRow(float y) =>
        TemplateNodes.Ui("Links", new Vector2(1040, 100), new Vector2(0, y))
            .Children(
                ProfileNodes.TermButton("Web", "link_web", "UI/button_blue", new Vector2(240, 96), new Vector2(-390, 0)),
                ProfileNodes.TermButton("Facebook", "link_social", "UI/button_purple", new Vector2(240, 96), new Vector2(-130, 0)),
                ProfileNodes.TermButton("Youtube", "link_videos", "UI/button_red", new Vector2(240, 96), new Vector2(130, 0)),
                ProfileNodes.TermButton("Twitter", "link_messages", "UI/button_pink", new Vector2(240, 96), new Vector2(390, 0)));

    /// <summary>
    /// The paths expect the Links row and CloseButton directly under Panel, so a popup that nests
    /// them deeper would not match. The buttons are 240 wide and 260 apart, from -390 to 390, which
    /// leaves gaps of 20.
    /// </summary>
    protected static void BindLinks(UIPopupOpenLinkBase popup, Node root)
    {
        popup.btnQW = root.Get<Button>("Panel/Links/Web");
        popup.btnFacebook = root.Get<Button>("Panel/Links/Facebook");
        popup.btnYoutube = root.Get<Button>("Panel/Links/Youtube");
        popup.btnTwitter = root.Get<Button>("Panel/Links/Twitter");
        popup._closeBt = root.Get<Button>("Panel/CloseButton");
    }
}
