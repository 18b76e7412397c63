using Sumtopia.Core;
using Sumtopia.Core.Models;

namespace Sumtopia.Profile.Characters;

/// <summary>Who may play a character: the selected one, a free one, or one unlocked with coins.</summary>
public static class CharacterOwnership
{
    public static bool IsOwned(GameModes mode, CharacterConfigModel model, bool isSelected) =>
        isSelected || model.Price == 0 || Config.GetUnlockCharacter(mode.ToString(), model.Id);

    /// <summary>How much smaller a mode's pictures are drawn in a cell.</summary>
    public static float CellScale(GameModes mode) => mode switch
    {
        GameModes.BasketBall => 0.7f,
        GameModes.Climbing => 0.85f,
        _ => 0.9f,
    };

    /// <summary>The size of a character's picture in the buy and unlock popups.</summary>
    public static float PopupScale(GameModes mode) => mode == GameModes.BasketBall ? 1f : 1.5f;
}
