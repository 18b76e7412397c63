using Sumtopia.Core;
using Sumtopia.Core.Models;

namespace Sumtopia.Modes.Racing;

/// <summary>Every template of the racing scene: a car per racing character, the finish line, the road segments, the mini map.</summary>
public static class RacingTemplates
{
    public static void Register(GameConfigModel config)
    {
        PlayerController.RegisterTemplates(config);
        FinishLineManager.RegisterTemplate();
        RacingRoad.RegisterTemplates();
        RacingMiniMap.RegisterTemplate();
    }

    /// <summary>As <see cref="Register(GameConfigModel)"/> with the shipped game configuration.</summary>
    public static void Register() =>
        Register(GameConfigModel.FromJson(Utils.GetFileTextFromResource(Settings.GameConfigPath)
            ?? throw new InvalidOperationException("Game configuration not found: " + Settings.GameConfigPath)));
}
