/*
 * Builds the node tree of the company contact popup and ties it to the popup's fields.
 * RegisterTemplate hands BuildTemplate to the template registry under the class name, and the tree
 * stacks three contact rows above the link row shared with the base class. The bind step then
 * looks nodes up by path, so a name given while building must match the path read while binding.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;

namespace Sumtopia.Profile;

public sealed partial class UIPopupAboutUs
{
    public static void RegisterTemplate() => Templates.Register(nameof(UIPopupAboutUs), BuildTemplate);

    private static Node BuildTemplate() =>
        TemplateNodes.Popup<UIPopupAboutUs>(new Vector2(1160, 700),
                ProfileNodes.TermHeader("company_info", 332),
                Contact("Address", "contact_address", 170),
                Contact("Phone", "contact_phone", 60),
                Contact("Email", "contact_mail", -50),
                LinkRow(-230),
                TemplateNodes.CloseButton())
            .Bind<UIPopupAboutUs>((p, n) =>
            {
                // Only the Value labels are bound: the captions get their text from a term, the
                // values from the asset in OnInitialize.
                p.txtAddress = n.Get<Label>("Panel/Address/Value");
                p.txtPhone = n.Get<Label>("Panel/Phone/Value");
                p.txtEmail = n.Get<Label>("Panel/Email/Value");
                BindLinks(p, n);
            });

    // A caption on the left and the asset's text beside it.
    private static Node Contact(string name, string term, float y) =>
        TemplateNodes.Ui(name, new Vector2(1000, 90), new Vector2(0, y))
            .Children(
                TemplateNodes.Ui("Caption", new Vector2(280, 90), new Vector2(-360, 0))
                    .Label("", 38, Palette.InkSoft, title: true, alignment: Alignment.MiddleRight).Term(term),
                TemplateNodes.Ui("Value", new Vector2(680, 90), new Vector2(150, 0))
                    .Label("", 40, Palette.Ink, alignment: Alignment.MiddleLeft, setup: l => l.BestFit = true));
}
