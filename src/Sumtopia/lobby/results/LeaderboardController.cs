/*
 * Collects the rows of one leaderboard list and switches it from its loading marker to its
 * content. AddToLeaderboard works before and after the switch, so rows can arrive while the list
 * is hidden. Only ShowItems reveals it.
 */
using Sumtopia.Engine;

namespace Sumtopia.Lobby.Results;

/// <summary>One list of the leaderboard popup: a loading marker until it is revealed, then its rows.</summary>
public sealed partial class LeaderboardController : Behaviour
{
    public string leaderboardItemPrefab = LeaderboardItemController.TemplateName;
    public Node? loadingObj;
    public Node? contentTransform;

    private readonly List<LeaderboardItemController> rows = [];

    public IReadOnlyList<LeaderboardItemController> Rows => rows;

    public bool IsRevealed => contentTransform is { ActiveSelf: true };

    /// <summary>
    /// Without a content node the entry is dropped silently. Rows are appended in call order, so
    /// callers pass them ranked.
    /// </summary>
    public void AddToLeaderboard(LeaderboardModelInfo info)
    {
        if (contentTransform == null) return;
        var row = Templates.Instantiate(leaderboardItemPrefab, contentTransform).GetComponent<LeaderboardItemController>()!;
        row.ShowInfo(info);
        rows.Add(row);
    }

    public void AddToLeaderboard(IEnumerable<LeaderboardModelInfo> infos)
    {
        foreach (var info in infos) AddToLeaderboard(info);
    }

    /// <summary>
    /// Repeating the call does no harm, since it sets fixed states and does not toggle.
    /// </summary>
    public void ShowItems()
    {
        loadingObj?.SetActive(false);
        contentTransform?.SetActive(true);
    }
}
