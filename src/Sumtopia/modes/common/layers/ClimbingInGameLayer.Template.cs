/*
 * Builds Climbing's tree from the shared template, adds two border lines and a full-screen cream
 * panel, and binds them to the fields that SetActiveLayer and Transition use.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;

namespace Sumtopia.Modes.Common;

public sealed partial class ClimbingInGameLayer
{
    /// <summary>
    /// Transition uses it for both the fade and the wait before hiding the panel, so the two end
    /// together.
    /// </summary>
    private const float TransitionSeconds = 2f;

    internal static Node BuildTemplate() =>
        BuildTemplate<ClimbingInGameLayer>(marks: false, clock: true,
                TemplateNodes.Ui("BorderTop", new Vector2(1880, 14), new Vector2(0, 335), new Vector2(0.5f, 0)).Sprite("UI/panel_dark"),
                TemplateNodes.Ui("BorderBottom", new Vector2(1880, 14), new Vector2(0, 15), new Vector2(0.5f, 0)).Sprite("UI/panel_dark"),
                TemplateNodes.Fill(CrossFade).Sprite("UI/panel_white", Palette.Cream))
            .Bind<ClimbingInGameLayer>((layer, n) =>
            {
                layer.borderLines = [n.NodeAt("BorderTop"), n.NodeAt("BorderBottom")];
                layer.clock = n.NodeAt("Clock");
                layer.screenTransition = n.NodeAt(CrossFade);
            });
}
