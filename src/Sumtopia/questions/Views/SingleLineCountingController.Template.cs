/*
 * Builds the counting icon and the row that holds the icons; the row starts empty and Show creates
 * the icons later.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

public partial class SingleLineCountingController
{
    public const string IconTemplateName = "CountingIcon";

    /// <summary>
    /// Picture and size here are only starting values; Show replaces both on the icons it creates.
    /// </summary>
    internal static Node BuildIconTemplate() =>
        TemplateNodes.Picture(IconTemplateName, QuestionViewArt.CountingPictures[0], new Vector2(40, 40));

    /// <summary>A row centred on its holder; icons keep the size the controller gives them.</summary>
    internal static Node BuildRow(string name, float width, float iconSize) =>
        TemplateNodes.Ui(name, new RectTransform { Anchor = new Vector2(0.5f, 0.5f), SizeDelta = new Vector2(width, iconSize) })
            .With<HorizontalLayout>(l =>
            {
                // An eighth of the icon: 8 for size 64, 3 for size 24.
                l.Spacing = iconSize * 0.125f;
                l.ChildAlignment = Alignment.MiddleCenter;
            })
            .With<SingleLineCountingController>(c =>
            {
                c.countingSprites = QuestionViewArt.CountingSprites();
                c.countingIconPrefab = IconTemplateName;
            });
}
