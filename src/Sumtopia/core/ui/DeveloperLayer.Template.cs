/*
 * Builds the node tree that RegisterTemplate registers under this layer's type name. A full-size
 * root carries the view, and a panel inside it holds a title, a row of sample sprites, a hint and
 * a version line. The version label starts empty, and GameInfoManager fills it through the label
 * bound here.
 */
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

public sealed partial class DeveloperLayer
{
    /// <summary>
    /// Six sprites fill the 900-wide row exactly as Build spaces them; a seventh would be centred
    /// at x = 525, outside it.
    /// </summary>
    private static readonly string[] Characters =
    [
        "Sprites/Racing/car_0", "Sprites/Fishing/boat_0", "Sprites/BasketBall/player_1",
        "Sprites/Climbing/climber_2", "Sprites/Tower/gunner_4", "Sprites/Zombie/dragon_0",
    ];

    /// <summary>
    /// Sprite i is centred at -375 + i * 150, so six run from -375 to 375 with 10 units between the
    /// 140-wide pictures.
    /// </summary>
    private static Node Build() =>
        TemplateNodes.Fill(nameof(DeveloperLayer))
            .With<DeveloperLayer>()
            .Children(TemplateNodes.Ui("Panel", new Vector2(1100, 560)).Sprite("UI/panel").Children(
                TemplateNodes.Header("Sumtopia", 64, 270),
                TemplateNodes.Ui("Characters", new Vector2(900, 190), new Vector2(0, 40))
                    .Children(Characters.Select((sprite, i) =>
                        TemplateNodes.Ui("Character" + i, new Vector2(140, 140), new Vector2(-375 + i * 150, 0)).Sprite(sprite)).ToArray()),
                TemplateNodes.Ui("Note", new Vector2(960, 90), new Vector2(0, -120))
                    .Label("Developer start: try --scene CoreViews or --scene UiGallery.", 38, Palette.InkSoft),
                TemplateNodes.Ui("Version", new Vector2(600, 60), new Vector2(0, -215))
                    .With<GameInfoManager>()
                    .Label("", 30, Palette.InkSoft)
                    .Bind<GameInfoManager>((g, n) => g.infoText = n.GetComponent<Label>())));
}
