/*
 * Builds the stacked fraction that the fraction question templates place in their rows. The sizes
 * are multiples of the digit size, so one number scales the whole. Part makes the numerator and
 * denominator labels at the top and bottom edges, and the separator between them is an invisible
 * label with a solid bar as its child. Bind hands the three labels to the controller, whose
 * ShowFraction fills in the texts.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

public partial class FractionController
{
    public const string TemplateName = "Fraction";

    /// <summary>A fraction of the given digit size: numerator on top, bar across the middle, denominator below.</summary>
    internal static Node BuildTemplate(float digits, Color color, string name = TemplateName) =>
        TemplateNodes.Ui(name, new Vector2(digits * 2f, digits * 2.4f))
            .With<FractionController>()
            .Children(
                Part("Numerator", digits, color, top: true),
                // Andika's underscores leave gaps; the bar text only sets the width of a solid bar drawn under it.
                TemplateNodes.Ui("Separator", new RectTransform
                    {
                        Anchor = new Vector2(0.5f, 0.5f),
                        SizeDelta = new Vector2(digits * 1.5f, digits * 0.1f),
                    })
                    .With<Label>(l =>
                    {
                        // The label needs the same font settings as the digits because its text is
                        // measured for the bar's width. It is then made transparent, and the bar
                        // sets its own colour.
                        Digits(l, digits, color);
                        l.Alpha = 0;
                    })
                    .With<ContentSizeFitter>(f =>
                    {
                        // The width follows the separator text that ShowFraction sets, while the
                        // height stays at a tenth of the digit size.
                        f.HorizontalFit = FitMode.PreferredSize;
                        f.VerticalFit = FitMode.Unconstrained;
                    })
                    .Children(TemplateNodes.Fill("Bar").With<Image>(i =>
                    {
                        i.Color = color;
                        i.RaycastTarget = false;
                    })),
                Part("Denominator", digits, color, top: false))
            .Bind<FractionController>((c, n) =>
            {
                c.numeratorText = n.Get<Label>("Numerator");
                c.separatorText = n.Get<Label>("Separator");
                c.denominatorText = n.Get<Label>("Denominator");
            });

    /// <summary>
    /// With digits 40 the box is 96 high and each part 46, which leaves 4 in the middle, just the
    /// height of the bar. Pivot and anchors sit on the same edge, so a part extends inward from it.
    /// </summary>
    private static Node Part(string name, float digits, Color color, bool top) =>
        TemplateNodes.Ui(name, new RectTransform
            {
                AnchorMin = new Vector2(0, top ? 1 : 0),
                AnchorMax = new Vector2(1, top ? 1 : 0),
                Pivot = new Vector2(0.5f, top ? 1 : 0),
                SizeDelta = new Vector2(0, digits * 1.15f),
            })
            .With<Label>(l => Digits(l, digits, color));

    private static void Digits(Label label, float digits, Color color)
    {
        label.Font = FontLibrary.Load(TemplateNodes.NumbersFont);
        label.FontSize = digits;
        label.Color = color;
        label.WordWrap = false;
        label.Alignment = Alignment.MiddleCenter;
    }
}
