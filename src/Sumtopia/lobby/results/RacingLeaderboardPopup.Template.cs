/*
 * Builds the leaderboard popup: a title, a daily and a weekly list side by side, and a close
 * button. List makes both from one layout and binds each list's own marker and content. The
 * popup's Bind then picks up the two controllers, their score headers and the close button.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Lobby.Results;

public sealed partial class RacingLeaderboardPopup
{
    public const string TitleTerm = "leaderboard";
    public const string DailyTerm = "daily";
    public const string WeeklyTerm = "weekly";
    public const string LoadingTerm = "loading";

    /// <summary>
    /// Centred at -380 and 380, the lists leave 60 between them and 70 to each side of the 1600
    /// wide panel.
    /// </summary>
    private static readonly Vector2 ListSize = new(700, 780);

    internal static Node BuildTemplate() =>
        TemplateNodes.Popup<RacingLeaderboardPopup>(new Vector2(1600, 960),
                TemplateNodes.Ui("Header", new Vector2(760, 128), new Vector2(0, 470))
                    .Sprite("UI/panel_header")
                    .Children(TemplateNodes.Fill("Title", 60, 34, 60, 18).Label("", 54, Palette.White, title: true).Term(TitleTerm)),
                List("Daily", DailyTerm, new Vector2(-380, -50)),
                List("Weekly", WeeklyTerm, new Vector2(380, -50)),
                TemplateNodes.CloseButton())
            .Bind<RacingLeaderboardPopup>((p, n) =>
            {
                // The parts passed to Popup are reached below a node named Panel, so the paths
                // start there and not at the root.
                p.dailyLeaderboardController = n.Get<LeaderboardController>("Panel/Daily");
                p.weeklyLeaderboardController = n.Get<LeaderboardController>("Panel/Weekly");
                p.scoreText_Daily = n.Get<Label>("Panel/Daily/ScoreHeader");
                p.scoreText_Weekly = n.Get<Label>("Panel/Weekly/ScoreHeader");
                p._closeBt = n.Get<Button>("Panel/CloseButton");
            });

    /// <summary>
    /// The name becomes part of the paths looked up above, and term is the visible heading.
    /// ScoreHeader starts with ScoreTerm for both lists; OnActivated replaces it with TimeTerm for
    /// timed modes.
    /// </summary>
    private static Node List(string name, string term, Vector2 position) =>
        TemplateNodes.Ui(name, ListSize, position)
            .Sprite("UI/panel_white")
            .With<LeaderboardController>()
            .Children(
                TemplateNodes.Ui("Title", new Vector2(400, 64), new Vector2(0, 340)).Label("", 44, Palette.Ink, title: true).Term(term),
                TemplateNodes.Ui("ScoreHeader", new Vector2(220, 50), new Vector2(215, 285)).Label("", 32, Palette.InkSoft, title: true, alignment: Alignment.MiddleRight).Term(ScoreTerm),
                TemplateNodes.Ui("Loading", new Vector2(400, 80), new Vector2(0, 0)).Label("", 40, Palette.InkSoft, title: true).Term(LoadingTerm),
                TemplateNodes.Ui("Content", new Vector2(660, 620), new Vector2(0, -60))
                    .With<VerticalLayout>(l =>
                    {
                        // Ten rows of 58 with nine gaps of 4 take 616, which just fits the content
                        // height of 620. A larger MaxRows, row height or spacing would overflow
                        // it.
                        l.Spacing = 4;
                        l.ChildAlignment = Alignment.UpperCenter;
                    })
                    .Hidden())
            .Bind<LeaderboardController>((list, n) =>
            {
                // Loading starts visible and Content hidden, the state that ShowItems reverses.
                list.loadingObj = n.NodeAt("Loading");
                list.contentTransform = n.NodeAt("Content");
            });
}
