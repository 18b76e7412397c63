/*
 * Builds the node tree of the leave-room question, with a title, a message that shrinks to fit and
 * the yes, no and close buttons, and ends with a Bind step that stores the three buttons in the
 * fields the popup's logic works with.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Lobby.Room;

public sealed partial class QuitGamePopup
{
    public const string TitleTerm = "quit_room_title";
    public const string MessageTerm = "quit_room_message";

    internal static Node BuildTemplate() =>
        TemplateNodes.Popup<QuitGamePopup>(new Vector2(1000, 560),
                TemplateNodes.Ui("Header", new Vector2(760, 128), new Vector2(0, 276))
                    .Sprite("UI/panel_header")
                    .Children(TemplateNodes.Fill("Title", 60, 34, 60, 18).Label("", 50, Palette.White, title: true).Term(TitleTerm)),
                TemplateNodes.Ui("Message", new Vector2(840, 200), new Vector2(0, 50))
                    .Label("", 44, Palette.Ink, setup: l => { l.BestFit = true; l.MinSize = 26; l.MaxSize = 44; })
                    .Term(MessageTerm),
                LobbyNodes.CaptionButton("YesButton", "yes", "UI/button_green", "Sprites/Icons/check", new Vector2(360, 140), new Vector2(-200, -160), 52),
                LobbyNodes.CaptionButton("NoButton", "no", "UI/button_orange", "Sprites/Icons/back", new Vector2(360, 140), new Vector2(200, -160), 52),
                TemplateNodes.CloseButton())
            .Bind<QuitGamePopup>((p, n) =>
            {
                // Nodes handed to Popup are looked up below its Panel node, so each path is Panel
                // plus the name given to the button above. Renaming a button means changing its
                // path here as well.
                p._yesBt = n.Get<Button>("Panel/YesButton");
                p._noBt = n.Get<Button>("Panel/NoButton");
                p._closeBt = n.Get<Button>("Panel/CloseButton");
            });
}
