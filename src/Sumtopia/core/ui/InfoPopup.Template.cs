/*
 * Builds the information popup's node tree and ties its parts to the fields that OnOpeningEffect
 * fills. The tree is declared first, then Bind looks the parts up by path, so a renamed or moved
 * node needs its path changed too. Texts start empty and the icon starts as the information
 * picture until an opening sets them.
 */
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

public sealed partial class InfoPopup
{
    /// <summary>
    /// Position matters: OnOpeningEffect uses 0 for information, 1 for warning and 2 for error, so
    /// an Error input shows the close picture.
    /// </summary>
    private static readonly string[] Icons = ["Sprites/Icons/info", "Sprites/Icons/warning", "Sprites/Icons/close"];

    private static Node BuildTemplate() =>
        TemplateNodes.Popup<InfoPopup>(new Vector2(1040, 600),
                TemplateNodes.Ui("Header", new Vector2(780, 128), new Vector2(0, 292))
                    .Sprite("UI/panel_header")
                    .Children(TemplateNodes.Fill("Title", 60, 34, 60, 18).Label("", 50, Palette.White, title: true)),
                TemplateNodes.Ui("Icon", new Vector2(150, 150), new Vector2(0, 110)).Sprite(Icons[0]),
                TemplateNodes.Ui("Message", new Vector2(880, 260), new Vector2(0, -130))
                    .Label("", 42, Palette.Ink, setup: l =>
                    {
                        // A long message may shrink from 42 to 26 to stay inside its box.
                        l.BestFit = true;
                        l.MinSize = 26;
                        l.MaxSize = 42;
                    }),
                TemplateNodes.CloseButton())
            .Bind<InfoPopup>((p, n) =>
            {
                p.titleText = n.Get<Label>("Panel/Header/Title");
                p.iconImage = n.Get<Image>("Panel/Icon");
                // Loads the sprites in the order of Icons, keeping the indexes above valid.
                p.iconList = Icons.Select(CoreAssets.Sprite).ToArray();
                p.messageText = n.Get<Label>("Panel/Message");
                p._closeBt = n.Get<Button>("Panel/CloseButton");
            });
}
