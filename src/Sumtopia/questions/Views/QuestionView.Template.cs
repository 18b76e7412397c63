/*
 * Builds the in-game question area: a card and five question views, one per group, under the same
 * root and with the views all switched off. ShowQuestion later turns on the one it needs, so the
 * views are built once and reused instead of created per question.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

public partial class QuestionView
{
    public const string TemplateName = "QuestionView";

    // The in-game question area, in canvas units of the 1920 x 1080 design.
    internal static readonly Vector2 Size = new(880, 220);
    internal const float Digits = 120;
    /// <summary>
    /// Also the digit size of the standalone FractionController template registered in
    /// QuestionViewTemplates.
    /// </summary>
    internal const float FractionDigits = 72;
    internal const float SignSpacing = 36;
    internal const float CountingIconSize = 64;

    internal static Node BuildTemplate() =>
        TemplateNodes.Ui(TemplateName, Size)
            .With<QuestionView>()
            .Children(
                TemplateNodes.Picture("Card", QuestionViewArt.Card, Size, sliced: true),
                Inactive(IntegerQuestionController.BuildTemplate()),
                Inactive(IntegerComparisonQuestionController.BuildTemplate()),
                Inactive(CountingQuestionController.BuildTemplate()),
                Inactive(FractionQuestionController.BuildTemplate()),
                Inactive(FractionComparisonQuestionController.BuildTemplate()))
            .Bind<QuestionView>((v, n) =>
            {
                // The views are direct children, so the path is just the node name; it relies on
                // BuildTemplate naming its root after TemplateName.
                v.integerView = n.Get<IntegerQuestionController>(IntegerQuestionController.TemplateName);
                v.integerComparisonView = n.Get<IntegerComparisonQuestionController>(IntegerComparisonQuestionController.TemplateName);
                v.countingView = n.Get<CountingQuestionController>(CountingQuestionController.TemplateName);
                v.fractionView = n.Get<FractionQuestionController>(FractionQuestionController.TemplateName);
                v.fractionComparisonView = n.Get<FractionComparisonQuestionController>(FractionComparisonQuestionController.TemplateName);
            });

    /// <summary>
    /// Returns the node it was given, so the call fits inside the Children list.
    /// </summary>
    private static Node Inactive(Node node)
    {
        node.SetActive(false);
        return node;
    }
}
