/*
 * Writes one leaderboard entry into the name and score labels of its row, skipping a label that is
 * not bound.
 */
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Lobby.Results;

/// <summary>One row of a leaderboard list.</summary>
public sealed partial class LeaderboardItemController : Behaviour
{
    public Label? nickNameText;
    public Label? scoreText;

    public void ShowInfo(LeaderboardModelInfo info)
    {
        if (nickNameText != null)
        {
            nickNameText.Text = info.un;
            // Set in both cases, so a row shown again for another player does not keep the old
            // colour.
            nickNameText.Color = info.isLocalUser ? EndGameLayer.MineColor : EndGameLayer.OtherColor;
        }
        if (scoreText != null) scoreText.Text = info.scoreStr ?? "";
    }
}
