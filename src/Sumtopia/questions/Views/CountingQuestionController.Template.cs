/*
 * Builds the node tree for a counting question: a single row and, as its sibling, a holder with
 * two rows, of which the controller shows one at a time. The Bind steps look nodes up by name and
 * fill controller fields that start as null. A renamed node must therefore be renamed in its
 * lookup too.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;

namespace Sumtopia.Questions.Views;

public partial class CountingQuestionController
{
    public const string TemplateName = "CountingQuestion";

    internal static Node BuildTemplate() => BuildTemplate(TemplateName, QuestionView.Size, QuestionView.CountingIconSize);

    /// <summary>
    /// The icon size goes both to the rows and to the controller, which passes it on with each
    /// Show, so the two agree.
    /// </summary>
    internal static Node BuildTemplate(string name, Vector2 size, float iconSize) =>
        TemplateNodes.Ui(name, size)
            .With<CountingQuestionController>(c => c.iconSize = iconSize)
            .Children(
                SingleLineCountingController.BuildRow("SingleLine", size.X, iconSize),
                TemplateNodes.Ui("DoubleLines", size)
                    .With<DoubleLinesCountingController>()
                    .Children(
                        SingleLineCountingController.BuildRow("Line1", size.X, iconSize),
                        SingleLineCountingController.BuildRow("Line2", size.X, iconSize))
                    .Bind<DoubleLinesCountingController>((d, n) =>
                    {
                        d.line1Controller = n.Get<SingleLineCountingController>("Line1");
                        d.line2Controller = n.Get<SingleLineCountingController>("Line2");
                    }))
            .Bind<CountingQuestionController>((c, n) =>
            {
                c.singleLineObject = n.NodeAt("SingleLine");
                c.doubleLinesObject = n.NodeAt("DoubleLines");
            });
}
