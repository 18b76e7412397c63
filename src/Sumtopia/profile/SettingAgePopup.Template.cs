/*
 * Builds the node tree of the age popup and registers it under the class name. BuildTemplate lays
 * out a header, an age label, a slider, a warning, a save button and a close button. Its last Bind
 * step finds those nodes by path and stores them in the fields that the popup's behaviour reads,
 * so a node name and its path must change together.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;

namespace Sumtopia.Profile;

public sealed partial class SettingAgePopup
{
    public static void RegisterTemplate() => Templates.Register(nameof(SettingAgePopup), BuildTemplate);

    private static Node BuildTemplate() =>
        TemplateNodes.Popup<SettingAgePopup>(new Vector2(1000, 620),
                ProfileNodes.TermHeader("age_title", 292),
                TemplateNodes.Ui("Age", new Vector2(400, 160), new Vector2(0, 110)).Label("-", 120, Palette.Ink, title: true),
                TemplateNodes.Ui("Slider", new Vector2(720, 44), new Vector2(0, -40))
                    .Sprite("UI/slider_track", raycast: true)
                    .Children(
                        TemplateNodes.Fill("Fill").Sprite("UI/slider_fill"),
                        TemplateNodes.Ui("Handle", new Vector2(72, 40)).Sprite("UI/slider_handle"))
                    .With<Slider>(s =>
                    {
                        // The left end stands for no age: DrawAge shows the warning there.
                        s.MinValue = 0;
                        s.MaxValue = AgeText.TopAge;
                        // Whole steps make the int cast in Save exact and let DrawAge compare with
                        // 0.
                        s.WholeNumbers = true;
                    })
                    .Bind<Slider>((s, n) =>
                    {
                        // This Bind runs on the slider's own node, so the names are relative to
                        // it, without "Panel/Slider".
                        s.FillRect = (RectTransform)n.NodeAt("Fill").Transform;
                        s.HandleRect = (RectTransform)n.NodeAt("Handle").Transform;
                    }),
                TemplateNodes.Ui("Warning", new Vector2(820, 70), new Vector2(0, -120))
                    .Label("", 34, Palette.Red).Term("age_warning"),
                ProfileNodes.TermButton("SaveButton", "save", "UI/button_green", new Vector2(380, 120), new Vector2(0, -220)),
                TemplateNodes.CloseButton())
            .Bind<SettingAgePopup>((p, n) =>
            {
                p.age = n.Get<Label>("Panel/Age");
                p.ageSlider = n.Get<Slider>("Panel/Slider");
                p.warningTxt = n.NodeAt("Panel/Warning");
                p.saveBtn = n.Get<Button>("Panel/SaveButton");
                p._closeBt = n.Get<Button>("Panel/CloseButton");
            });
}
