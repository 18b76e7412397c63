/*
 * Builds the language popup: a horizontal scroll view with one toggle card for each shipped
 * language, and a close button. Item makes a card, and the popup's Bind step then collects the
 * toggles, joins them to one group and picks the scroll targets. The toggles keep the order of
 * Languages.Shipped, and OnActivated searches them by languageName. The card positions, the
 * content's pivot and RestX belong together, because ScrollToCurrent computes with the resulting
 * local positions.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Localization;
using Sumtopia.Services.Ads;

namespace Sumtopia.Profile;

public sealed partial class SettingLanguagePopup
{
    private const float ItemWidth = 260;
    /// <summary>
    /// Cards 260 wide at a step of 290 leave gaps of 30. The first card's centre is at 40 + 130 =
    /// 170, the second's at 460.
    /// </summary>
    private const float ItemStep = 290;
    private static readonly Vector2 ViewSize = new(1080, 330);

    public static void RegisterTemplate() => Templates.Register(nameof(SettingLanguagePopup), BuildTemplate);

    private static Node BuildTemplate() =>
        TemplateNodes.Popup<SettingLanguagePopup>(new Vector2(1200, 620),
                ProfileNodes.TermHeader("language_title", 292),
                TemplateNodes.Ui("Scroll", ViewSize, new Vector2(0, -40))
                    .With<Mask>()
                    .Sprite("UI/panel_white", raycast: true)
                    .Children(
                        TemplateNodes.Ui("Content", new Vector2(Languages.Shipped.Count * ItemStep + 40, ViewSize.Y), anchor: new Vector2(0, 0.5f))
                            .Pivot(new Vector2(0, 0.5f))
                            .With<ToggleGroup>()
                            .Children(Languages.Shipped.Select(Item).ToArray()))
                    .With<ScrollView>(s =>
                    {
                        s.Horizontal = true;
                        s.Vertical = false;
                    })
                    .Bind<ScrollView>((s, n) => s.Content = (RectTransform)n.NodeAt("Content").Transform),
                TemplateNodes.CloseButton())
            .Bind<SettingLanguagePopup>((p, n) =>
            {
                var content = n.NodeAt("Panel/Scroll/Content");
                // The node is kept, not its ScrollView, because OnInitialize hides the whole area
                // and OnActivated shows it again.
                p.scrollRect = n.NodeAt("Panel/Scroll");
                p.contentHolder = (RectTransform)content.Transform;
                // Each child of Content must carry a Toggle; one without it would put a null into
                // the array that the loop below dereferences.
                p.selectLanguages = content.Children.Select(c => c.GetComponent<Toggle>()!).ToArray();
                var group = content.GetComponent<ToggleGroup>()!;
                // The cards are built before their parent's group can be looked up, so they join
                // it here.
                foreach (var toggle in p.selectLanguages) toggle.Group = group;
                // With fewer languages than TargetCount this array is shorter, and ScrollToCurrent
                // checks its length before indexing.
                p.pos = content.Children.Take(TargetCount).Select(c => (RectTransform)c.Transform).ToArray();
                p._closeBt = n.Get<Button>("Panel/CloseButton");
            });

    // A card per language: its flag, its own name, and a frame while chosen.
    private static Node Item(LanguageInfo language, int index) =>
        TemplateNodes.Ui(language.Name, new Vector2(ItemWidth, 280), new Vector2(40 + ItemWidth / 2 + index * ItemStep, 0), new Vector2(0, 0.5f))
            .Sprite("UI/panel", raycast: true)
            .Children(
                TemplateNodes.Picture("Flag", "Sprites/Flags/" + language.Name, new Vector2(180, 130)).At(new Vector2(0, 40)),
                TemplateNodes.Ui("Name", new Vector2(240, 70), new Vector2(0, -80)).Label(language.NativeName, 34, Palette.Ink, title: true,
                    setup: l => l.BestFit = true),
                TemplateNodes.Fill("Chosen", -8, -8, -8, -8).Sprite("UI/selection_frame"))
            .With<Toggle>()
            .With<ItemLanguage>(i => i.languageName = language.Name)
            .Bind<Toggle>((t, n) => t.Graphic = n.Get<Image>("Chosen"))
            .Bind<ItemLanguage>((i, n) => i.toggle = n.GetComponent<Toggle>());

}

/// <summary>
/// Adds a chainable step that sets a node's pivot; with x at 0 the first card lies at local x 170,
/// and ScrollToCurrent moves the content to 270 - 170 = 100.
/// </summary>
internal static class PivotStep
{
    /// <summary>Measures the children's local positions from the node's left edge, as the scroll targets expect.</summary>
    public static Node Pivot(this Node node, Vector2 pivot)
    {
        ((RectTransform)node.Transform).Pivot = pivot;
        return node;
    }
}
