/*
 * Builds the node tree of the nickname popup and registers the builder under the class name. The
 * Bind step then looks up the finished nodes by path and fills the fields that the popup's logic
 * works with. A node renamed in the tree must be renamed in those paths too.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;
using Sumtopia.Online.Backend;

namespace Sumtopia.Profile;

public sealed partial class CreateNamePopup
{
    public static void RegisterTemplate() => Templates.Register(nameof(CreateNamePopup), BuildTemplate);

    private static Node BuildTemplate() =>
        TemplateNodes.Popup<CreateNamePopup>(new Vector2(1000, 560),
                ProfileNodes.TermHeader("nickname_title", 262),
                TemplateNodes.Ui("Hint", new Vector2(820, 80), new Vector2(0, 110))
                    .Label("", 36, Palette.InkSoft).Term("nickname_hint"),
                TemplateNodes.Ui("Name", new Vector2(760, 110), new Vector2(0, -10))
                    .Sprite("UI/input_field", raycast: true)
                    .With<TextInput>(i => i.CharacterLimit = DisplayNameRules.MaxLength)
                    .Children(TemplateNodes.Fill("Text", 34, 10, 34, 10).Label("", 52, Palette.Ink, setup: l => l.WordWrap = false)),
                ProfileNodes.TermButton("ConfirmButton", "save", "UI/button_green", new Vector2(380, 120), new Vector2(0, -170)),
                TemplateNodes.CloseButton())
            .Bind<CreateNamePopup>((p, n) =>
            {
                p._nameInput = n.Get<TextInput>("Panel/Name");
                // The input is added to its node before the Text child exists in the tree, so the
                // two are joined here, once both can be found.
                p._nameInput.TextLabel = n.Get<Label>("Panel/Name/Text");
                p._confirmBt = n.Get<Button>("Panel/ConfirmButton");
                p._closeBt = n.Get<Button>("Panel/CloseButton");
            });
}
