/*
 * Builds the game info popup's node tree and ties it to the popup's fields. The tree holds the
 * game's name, two store buttons, a share button with its notice, and the link row from the base
 * class. The bind step finds nodes by path, so renaming a node means changing its path too.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;

namespace Sumtopia.Profile;

public sealed partial class UIPopupGameInfo
{
    public static void RegisterTemplate() => Templates.Register(nameof(UIPopupGameInfo), BuildTemplate);

    private static Node BuildTemplate() =>
        TemplateNodes.Popup<UIPopupGameInfo>(new Vector2(1160, 700),
                ProfileNodes.TermHeader("game_info", 332),
                TemplateNodes.Ui("Name", new Vector2(900, 130), new Vector2(0, 170)).Label("", 96, Palette.Orange, title: true),
                ProfileNodes.TermButton("GooglePlay", "google_play", "UI/button_green", new Vector2(420, 120), new Vector2(-230, 10)),
                ProfileNodes.TermButton("AppleStore", "app_store", "UI/button_blue", new Vector2(420, 120), new Vector2(-230, 10)),
                ProfileNodes.TermButton("Share", "share", "UI/button_orange", new Vector2(420, 120), new Vector2(230, 10)),
                TemplateNodes.Ui("ShareNotice", new Vector2(900, 60), new Vector2(0, -90))
                    .Label("", 34, Palette.GreenDark).Term("share_copied"),
                LinkRow(-230),
                TemplateNodes.CloseButton())
            .Bind<UIPopupGameInfo>((p, n) =>
            {
                p.txtNameGame = n.Get<Label>("Panel/Name");
                // Both store buttons sit at (-230, 10) and would cover each other, so OnInitialize
                // shows one and hides the other.
                p.btnGooglePlay = n.Get<Button>("Panel/GooglePlay");
                p.btnAppleStore = n.Get<Button>("Panel/AppleStore");
                p.btnShare = n.Get<Button>("Panel/Share");
                // Bound as a node because the code only shows and hides it; its text comes from
                // the term.
                p.shareNotice = n.NodeAt("Panel/ShareNotice");
                BindLinks(p, n);
            });
}
