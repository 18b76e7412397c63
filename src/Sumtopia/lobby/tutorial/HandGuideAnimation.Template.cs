/*
 * Builds the tutorial hand as a root node with the picture as its child, and binds the picture to
 * handObject, so the gesture can move the picture while turning and hiding act on the root.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Lobby.Tutorial;

public sealed partial class HandGuideAnimation
{
    public const string TemplateName = "HandGuide";

    internal static Node BuildTemplate() =>
        TemplateNodes.Ui(TemplateName, new Vector2(170, 170))
            .With<HandGuideAnimation>()
            .Children(TemplateNodes.Ui("Hand", new Vector2(150, 150)).Sprite("UI/tutorial_hand"))
            .Bind<HandGuideAnimation>((h, n) => h.handObject = (RectTransform)n.NodeAt("Hand").Transform);
}
