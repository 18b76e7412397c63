using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Modes.Racing;

public sealed partial class RacingMiniMap
{
    public const string TemplateName = "RacingMiniMap";

    /// <summary>Map units of the whole drive.</summary>
    public const float MapLength = 820f;

    /// <summary>The local marker climbs from −this to 0 over the first tenth of the road, and to +this at the line.</summary>
    public const float MarkerRise = 82f;

    /// <summary>Other cars are drawn no higher than this until they finish.</summary>
    public const float AheadCap = 65.6f;

    public const float StripStart = 0.1f;
    public const float StripEnd = 0.9f;

    /// <summary>When the farthest car is more than this share of the drive away, gaps shrink so it sits <see cref="SpreadDrawn"/> away.</summary>
    public const float SpreadLimit = 0.09f;

    public const float SpreadDrawn = 0.08f;

    /// <summary>Road units (scaled) by which the local car must lead another to count as ahead of it.</summary>
    public const float ClearLead = 3f;

    private static readonly Vector2 PanelSize = new(190, 320);
    private static readonly Vector2 WindowSize = new(140, 250);
    private static readonly Vector2 StripSize = new(128, 2400);
    private const float MarkerSize = 46f;
    private static readonly float[] LaneX = [-48f, -16f, 16f, 48f];
    private static readonly Vector2 FlagSize = new(64, 48);
    private const float FlagY = 104f;

    /// <summary>Left edge of the screen, a little above the middle.</summary>
    private static readonly Vector2 PanelAnchor = new(0f, 0.5f);
    private static readonly Vector2 PanelPosition = new(130, 120);

    public static void RegisterTemplate() => Templates.Register(TemplateName, BuildTemplate);

    internal static Node BuildTemplate()
    {
        var road = CoreAssets.Sprite("Backgrounds/racing_road").Texture;
        var markers = new Node[LaneX.Length];
        for (var lane = 0; lane < LaneX.Length; lane++)
            markers[lane] = TemplateNodes.Ui($"Marker{lane}", new Vector2(MarkerSize), new Vector2(LaneX[lane], -MarkerRise))
                .Sprite("Sprites/Racing/car_1");
        return TemplateNodes.Ui(TemplateName, PanelSize, PanelPosition, PanelAnchor)
            .With<RacingMiniMap>()
            .Sprite("UI/panel")
            .Children(
                TemplateNodes.Ui("Window", WindowSize).With<Mask>(m => m.ShowMaskGraphic = false).With<Image>()
                    .Children(
                        TemplateNodes.Ui("Road", StripSize).With<RawImage>(i =>
                        {
                            i.Texture = road;
                            i.UvRect = new Rect(0, 0, 1, StripSize.Y / StripSize.X);
                            i.RaycastTarget = false;
                        }),
                        TemplateNodes.Ui("Finish", FlagSize, new Vector2(0, FlagY)).Sprite("Sprites/Racing/finish_flag"))
                    .Children(markers))
            .Bind<RacingMiniMap>((m, n) =>
            {
                m.roadMap = (RectTransform)n.NodeAt("Window/Road").Transform;
                m.listPlayer_MiniMaps = [.. Enumerable.Range(0, LaneX.Length).Select(i => (RectTransform)n.NodeAt($"Window/Marker{i}").Transform)];
            });
    }
}
