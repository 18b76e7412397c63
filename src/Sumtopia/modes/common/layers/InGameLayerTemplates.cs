/*
 * Registers each question layer's template builder under its type name and lists the same names as
 * typed views for a layer controller. Both places take the name from nameof, so a layer's template
 * and view share one key. A new mode's layer has to be added to Register and to Views.
 */
using Sumtopia.Core.Ui;
using Sumtopia.Engine;

namespace Sumtopia.Modes.Common;

/// <summary>Registers the five question layers' templates and offers them to a layer controller.</summary>
public static class InGameLayerTemplates
{
    public static void Register()
    {
        Templates.Register(nameof(RacingInGameLayer), RacingInGameLayer.BuildTemplate);
        Templates.Register(nameof(BasketBallInGameLayer), BasketBallInGameLayer.BuildTemplate);
        Templates.Register(nameof(ClimbingInGameLayer), ClimbingInGameLayer.BuildTemplate);
        Templates.Register(nameof(TowerInGameLayer), TowerInGameLayer.BuildTemplate);
        Templates.Register(nameof(ZombieInGameLayer), ZombieInGameLayer.BuildTemplate);
    }

    public static IEnumerable<ViewTemplate> Views { get; } =
    [
        ViewTemplate.Of<RacingInGameLayer>(nameof(RacingInGameLayer)),
        ViewTemplate.Of<BasketBallInGameLayer>(nameof(BasketBallInGameLayer)),
        ViewTemplate.Of<ClimbingInGameLayer>(nameof(ClimbingInGameLayer)),
        ViewTemplate.Of<TowerInGameLayer>(nameof(TowerInGameLayer)),
        ViewTemplate.Of<ZombieInGameLayer>(nameof(ZombieInGameLayer)),
    ];
}
