/*
 * Lays out the end-of-match screen as a single node tree and connects its nodes to the layer's
 * fields. The board on the left holds two groups in the same place, the ranks and the missed
 * questions, and the second starts hidden. The right side has the statistics, the reward and the
 * buttons, and the two overlays come last. RankRow and Stat build the repeated pieces. The Bind
 * callback finds nodes by path, so renaming a node in the tree means changing its path there too.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Localization;
using Sumtopia.Questions.Views;
using Sumtopia.Services.Ads;

namespace Sumtopia.Lobby.Results;

public sealed partial class EndGameLayer
{
    public const string TitleTerm = "results";
    public const string ShowMissedTerm = "missed_questions";
    public const string ShowRanksTerm = "rank";
    public const string NoMissedTerm = "no_missed";

    /// <summary>The medal beside each rank, winner first.</summary>
    internal static readonly string[] Medals = ["Sprites/Common/trophy", "Sprites/Common/medal_2", "Sprites/Common/medal_3", "Sprites/Common/medal"];

    /// <summary>
    /// Rows are 140 high and RowStep is 150, which leaves 10 between them.
    /// </summary>
    private static readonly Vector2 RowSize = new(1000, 140);
    /// <summary>
    /// The statistics are placed 100 apart, from 195 down to -105, so a height of 96 leaves 4
    /// between two of them.
    /// </summary>
    private static readonly Vector2 StatSize = new(620, 96);
    /// <summary>
    /// Also sets the width of the column: Home and Leaderboard below are 272 wide with 16 between
    /// them, which makes the same 560.
    /// </summary>
    private static readonly Vector2 SideButton = new(560, 128);
    /// <summary>
    /// Centre of the first row. With four medals the centres are 235, 85, -65 and -215, so the rows
    /// reach from 305 to -285 and stay inside the Ranks group, which is 680 high.
    /// </summary>
    private const float RowTop = 235;
    private const float RowStep = 150;

    /// <summary>
    /// The number of rows follows Medals.Length here and in the Bind callback, so a row exists for
    /// each index that is looked up later.
    /// </summary>
    internal static Node BuildTemplate() =>
        TemplateNodes.Fill(nameof(EndGameLayer))
            .With<EndGameLayer>()
            .Children(
                TemplateNodes.Fill("Background").Sprite("Backgrounds/home"),
                TemplateNodes.Ui("Board", new Vector2(1120, 900), new Vector2(-370, -50))
                    .Sprite("UI/panel")
                    .Children(
                        TemplateNodes.Header("", 64, 440).Bind<Image>((_, n) => n.NodeAt("Title").Term(TitleTerm)),
                        TemplateNodes.Ui("Ranks", new Vector2(1040, 680), new Vector2(0, -40))
                            .Children([.. Enumerable.Range(0, Medals.Length).Select(RankRow)]),
                        TemplateNodes.Ui("Missed", new Vector2(1040, 680), new Vector2(0, -40))
                            .Children(
                                TemplateNodes.Ui("Title", new Vector2(760, 70), new Vector2(0, 300)).Label("", 46, Palette.Ink, title: true).Term("missed_questions"),
                                MissedQuestionListController.BuildTemplate().At(new Vector2(0, -40)),
                                TemplateNodes.Ui("Empty", new Vector2(760, 120), new Vector2(0, -40)).Label("", 44, Palette.InkSoft, title: true).Term(NoMissedTerm).Hidden())
                            .Hidden(),
                        LobbyNodes.CaptionButton("ShowMissedButton", ShowMissedTerm, "UI/button_purple", "Sprites/Icons/question", new Vector2(520, 110), new Vector2(0, -410), 44)),
                TemplateNodes.Ui("Stats", new Vector2(700, 560), new Vector2(560, 190))
                    .Sprite("UI/panel")
                    .Children(
                        Stat("Score", "your_score", 195),
                        Stat("Best", "best_score", 95),
                        Stat("Accuracy", "accuracy", -5),
                        Stat("Rate", "answer_rate", -105),
                        TemplateNodes.Ui("Reward", new Vector2(620, 110), new Vector2(0, -210))
                            .Sprite("UI/panel_white")
                            .Children(
                                TemplateNodes.Picture("Coin", "Sprites/Common/coin", new Vector2(86, 86)).At(new Vector2(-250, 0)),
                                TemplateNodes.Ui("Caption", new Vector2(300, 90), new Vector2(-60, 0)).Label("", 40, Palette.InkSoft, title: true, alignment: Alignment.MiddleLeft).Term("coins"),
                                TemplateNodes.Ui("Value", new Vector2(180, 90), new Vector2(210, 0)).Label("0", 60, Palette.OrangeDark, title: true))),
                LobbyNodes.CaptionButton("X3Button", "triple_reward", "UI/button_yellow", "Sprites/Icons/watch_ad", SideButton, new Vector2(560, -180), 46),
                LobbyNodes.CaptionButton("ContinueButton", "continue", "UI/button_green", "Sprites/Icons/play", SideButton, new Vector2(560, -320), 50),
                LobbyNodes.CaptionButton("HomeButton", "home", "UI/button_orange", "Sprites/Icons/home", new Vector2(272, 120), new Vector2(416, -460), 40),
                LobbyNodes.CaptionButton("LeaderboardButton", "leaderboard", "UI/button_blue", "Sprites/Icons/leaderboard", new Vector2(272, 120), new Vector2(704, -460), 34),
                TemplateNodes.Fill("NoAds")
                    .Blocker(Palette.Ink.WithAlpha(0.6f))
                    .Children(
                        TemplateNodes.Ui("Panel", new Vector2(900, 460)).Sprite("UI/panel")
                            .Children(
                                TemplateNodes.Picture("Icon", "Sprites/Icons/warning", new Vector2(120, 120)).At(new Vector2(0, 130)),
                                TemplateNodes.Ui("Message", new Vector2(780, 160), new Vector2(0, -20))
                                    .Label("", 44, Palette.Ink, setup: l => { l.BestFit = true; l.MinSize = 26; l.MaxSize = 44; }),
                                LobbyNodes.CaptionButton("CloseButton", "close", "UI/button_orange", "Sprites/Icons/close", new Vector2(360, 120), new Vector2(0, -160), 46)))
                    .Hidden(),
                GetAdRewardPopup.BuildTemplate())
            .Bind<EndGameLayer>((layer, n) =>
            {
                // The list sits under the name its own template gives it, so the path is put
                // together from TemplateName instead of a literal.
                layer.missedQuestionList = n.Get<MissedQuestionListController>("Board/Missed/" + MissedQuestionListController.TemplateName);
                // Ranks and Missed have the same size and position, so whoever shows one has to
                // hide the other. The ranks are the visible group at the start.
                layer._rankGroup = n.NodeAt("Board/Ranks");
                layer._infoGroup = n.NodeAt("Board/Missed");
                // The three arrays run in parallel: index k in each belongs to node Row{k} and so
                // to Medals[k], with 0 as the winner.
                layer._playerNameTxts = [.. Enumerable.Range(0, Medals.Length).Select(k => n.Get<Label>($"Board/Ranks/Row{k}/Name"))];
                layer._playerTimeTxts = [.. Enumerable.Range(0, Medals.Length).Select(k => n.Get<Label>($"Board/Ranks/Row{k}/Score"))];
                layer._playerCarImgs = [.. Enumerable.Range(0, Medals.Length).Select(k => n.Get<Image>($"Board/Ranks/Row{k}/Character"))];
                layer._showMissedQuizBtn = n.Get<Button>("Board/ShowMissedButton");
                // Bound as the localized label, not the plain one, so the caption can be changed
                // through its term and stay translated.
                layer.showMissedCaption = n.Get<LocalizedLabel>("Board/ShowMissedButton/Caption");
                // Hidden on its own as well as through its parent Missed, so both must be active
                // before the message can be seen.
                layer.noMissed = n.NodeAt("Board/Missed/Empty");
                layer._scoreTxt = n.Get<Label>("Stats/Score/Value");
                layer._bestScoreTxt = n.Get<Label>("Stats/Best/Value");
                layer._playerAccuracyTxt = n.Get<Label>("Stats/Accuracy/Value");
                layer._playerRateTxt = n.Get<Label>("Stats/Rate/Value");
                // Starts as "0", unlike the statistics above it, whose values are blank until they
                // are filled.
                layer._rewardValueTxt = n.Get<Label>("Stats/Reward/Value");
                // The node behind this field is X3Button, whose caption is the triple_reward term.
                layer._x2RewardBtn = n.Get<Button>("X3Button");
                layer._continueBt = n.Get<Button>("ContinueButton");
                layer._homeBt = n.Get<Button>("HomeButton");
                layer._leaderboardBt = n.Get<Button>("LeaderboardButton");
                // The whole overlay, blocker included, starts hidden, and showing this one node
                // brings up the message and its close button together.
                layer._noAdsGroup = n.NodeAt("NoAds");
                // Has no text or term in the template, so a message must be set before the overlay
                // is shown. The label shrinks from 44 to 26 at the least to fit longer ones.
                layer._info = n.Get<Label>("NoAds/Panel/Message");
                layer._closePopupBtn = n.Get<Button>("NoAds/Panel/CloseButton");
                // The popup is a direct child of the root, so its template name is the whole path.
                layer.rewardPopup = n.Get<GetAdRewardPopup>(GetAdRewardPopup.TemplateName);
            });

    /// <summary>
    /// k is both the index into Medals and the place from the top. A fifth medal would put its row
    /// at 235 - 4 * 150 = -365, below the group's lower edge at -340, so RowTop or RowStep would
    /// have to change with it. Name and score are blank and the avatar is the default one until the
    /// layer fills them.
    /// </summary>
    private static Node RankRow(int k) =>
        TemplateNodes.Ui($"Row{k}", RowSize, new Vector2(0, RowTop - k * RowStep))
            .Sprite("UI/panel_dark")
            .Children(
                TemplateNodes.Picture("Medal", Medals[k], new Vector2(110, 110)).At(new Vector2(-420, 0)),
                TemplateNodes.Picture("Character", "Sprites/Avatars/avatar_default", new Vector2(120, 120)).At(new Vector2(-280, 0)),
                TemplateNodes.Ui("Name", new Vector2(440, 110), new Vector2(30, 0))
                    .Label("", 50, Palette.White, title: true, alignment: Alignment.MiddleLeft, setup: l => { l.BestFit = true; l.MinSize = 28; l.MaxSize = 50; l.WordWrap = false; }),
                TemplateNodes.Ui("Score", new Vector2(240, 110), new Vector2(370, 0)).Label("", 50, Palette.Yellow, title: true, alignment: Alignment.MiddleRight));

    /// <summary>
    /// Caption is set here through its term, while Value stays blank for the layer to fill. The
    /// child must keep the name Value, because the Bind callback reaches it as Stats/name/Value.
    /// </summary>
    private static Node Stat(string name, string term, float y) =>
        TemplateNodes.Ui(name, StatSize, new Vector2(0, y))
            .Sprite("UI/panel_white")
            .Children(
                TemplateNodes.Ui("Caption", new Vector2(330, 84), new Vector2(-130, 0)).Label("", 38, Palette.InkSoft, title: true, alignment: Alignment.MiddleLeft).Term(term),
                TemplateNodes.Ui("Value", new Vector2(270, 84), new Vector2(165, 0)).Label("", 44, Palette.Ink, title: true, alignment: Alignment.MiddleRight));
}
