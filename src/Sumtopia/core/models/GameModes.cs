namespace Sumtopia.Core.Models;

/// <summary>The play modes; the number travels in the room property "gm", the name prefixes stored keys.</summary>
public enum GameModes
{
    Racing = 0,
    Fishing = 1,
    Climbing = 2,
    BasketBall = 3,
    Zombie = 4,
    Tower = 5,
}
