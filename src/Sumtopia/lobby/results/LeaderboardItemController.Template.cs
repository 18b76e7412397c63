/*
 * Builds the template of a leaderboard row and binds its two labels, which ShowInfo later fills.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Lobby.Results;

public sealed partial class LeaderboardItemController
{
    /// <summary>
    /// LeaderboardController instantiates its rows by this name, so the template must be known
    /// under it.
    /// </summary>
    public const string TemplateName = "LeaderboardItem";

    /// <summary>
    /// Name covers -300 to 100 and Score 110 to 300, which leaves a margin of 20 at both ends of
    /// the 640.
    /// </summary>
    internal static readonly Vector2 Size = new(640, 58);

    internal static Node BuildTemplate() =>
        TemplateNodes.Ui(TemplateName, Size)
            .Sprite("UI/panel_dark")
            .With<LeaderboardItemController>()
            .Children(
                TemplateNodes.Ui("Name", new Vector2(400, 52), new Vector2(-100, 0)).Label("", 34, Palette.White, title: true, alignment: Alignment.MiddleLeft, setup: l => { l.BestFit = true; l.MinSize = 22; l.MaxSize = 34; l.WordWrap = false; }),
                TemplateNodes.Ui("Score", new Vector2(190, 52), new Vector2(205, 0)).Label("", 34, Palette.Yellow, title: true, alignment: Alignment.MiddleRight))
            .Bind<LeaderboardItemController>((row, n) =>
            {
                row.nickNameText = n.Get<Label>("Name");
                row.scoreText = n.Get<Label>("Score");
            });
}
