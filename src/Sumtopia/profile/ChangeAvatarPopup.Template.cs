/*
 * Builds the avatar popup's node tree and fills the popup's fields from it. RegisterTemplate
 * stores the builder under the class name; the builder lays out the panel, and its Bind step looks
 * up the controls by node path. The sample buttons come from a helper that places them in a grid.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;

namespace Sumtopia.Profile;

public sealed partial class ChangeAvatarPopup
{
    private const int Columns = 8;
    private const float SampleSize = 116;
    /// <summary>
    /// The step exceeds the 116 sample size by 12, which is the gap between neighbouring samples.
    /// </summary>
    private const float SampleStep = 128;

    public static void RegisterTemplate() => Templates.Register(nameof(ChangeAvatarPopup), BuildTemplate);

    /// <summary>
    /// The node names given here are repeated in the Bind paths below, so renaming a node means
    /// changing its path too.
    /// </summary>
    private static Node BuildTemplate() =>
        TemplateNodes.Popup<ChangeAvatarPopup>(new Vector2(1300, 820),
                ProfileNodes.TermHeader("avatar_title", 392),
                TemplateNodes.Ui("Current", new Vector2(260, 260), new Vector2(-440, 150))
                    .Sprite("UI/avatar_frame")
                    .Children(TemplateNodes.Fill("Picture", 18, 18, 18, 18).With<RawImage>(r => r.RaycastTarget = false)),
                ProfileNodes.TermButton("Gallery", "avatar_gallery", "UI/button_blue", new Vector2(380, 120), new Vector2(-20, 210)),
                ProfileNodes.TermButton("Camera", "avatar_camera", "UI/button_purple", new Vector2(380, 120), new Vector2(-20, 80)),
                TemplateNodes.Ui("Warning", new Vector2(520, 120), new Vector2(400, 150))
                    .Label("", 32, Palette.RedDark, setup: l => l.BestFit = true),
                TemplateNodes.Ui("SamplesTitle", new Vector2(1000, 60), new Vector2(0, -40))
                    .Label("", 38, Palette.InkSoft, title: true).Term("avatar_samples"),
                TemplateNodes.Ui("Samples", new Vector2(Columns * SampleStep, 2 * SampleStep), new Vector2(0, -210))
                    .Children(Enumerable.Range(0, SOData.SampleCount).Select(Sample).ToArray()),
                TemplateNodes.CloseButton())
            .Bind<ChangeAvatarPopup>((p, n) =>
            {
                p.avatar = n.Get<RawImage>("Panel/Current/Picture");
                p.galleryBtn = n.Get<Button>("Panel/Gallery");
                p.cameraBtn = n.Get<Button>("Panel/Camera");
                p.warningTxt = n.Get<Label>("Panel/Warning");
                // Child order matters: the nodes are created in index order, and the popup uses a
                // button's position in this array as its sample index.
                p.sampleAvtBtns = n.NodeAt("Panel/Samples").Children.Select(c => c.GetComponent<Button>()!).ToArray();
                p._closeBt = n.Get<Button>("Panel/CloseButton");
            });

    private static Node Sample(int index)
    {
        // Centres eight columns on zero: index 0 gives (0 - 3.5) * 128 = -448, index 7 gives 448,
        // and index 8 starts again at -448.
        var x = (index % Columns - (Columns - 1) / 2f) * SampleStep;
        // There are two rows only, at 64 and -64. An index of 16 would land on top of index 8, so
        // more samples need another row rule.
        var y = (index < Columns ? 0.5f : -0.5f) * SampleStep;
        return TemplateNodes.Ui("Sample" + index, new Vector2(SampleSize), new Vector2(x, y))
            .Sprite("UI/panel_white", raycast: true)
            .With<Button>()
            .Children(TemplateNodes.Picture("Face", SOData.SamplePath(index), new Vector2(SampleSize - 16)))
            .Bind<Button>((b, n) => b.TargetGraphic = n.GetComponent<Image>());
    }
}
