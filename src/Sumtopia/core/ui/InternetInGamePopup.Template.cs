/*
 * Builds the panel with a turning refresh icon and a close button, then binds that button by its
 * path under the panel.
 */
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

public sealed partial class InternetInGamePopup
{
    /// <summary>
    /// The path in Bind must follow the node names, and 120 replaces the spinner's default speed.
    /// </summary>
    private static Node BuildTemplate() =>
        TemplateNodes.Popup<InternetInGamePopup>(new Vector2(640, 420),
                TemplateNodes.Ui("Icon", new Vector2(170, 170), new Vector2(0, 20))
                    .Sprite("Sprites/Icons/refresh")
                    .With<Spinner>(s => s.degreesPerSecond = 120f),
                TemplateNodes.CloseButton())
            .Bind<InternetInGamePopup>((p, n) => p._closeBt = n.Get<Button>("Panel/CloseButton"));
}
