/*
 * Names the match phases that MatchManager sets and checks through SetState.
 */
namespace Sumtopia.Modes.Common;

public enum GameState
{
    Prepare = 0,
    Playing = 1,
    PreGameOver = 2,
    GameOver = 3,
    Disconnect = 4,
}
