/*
 * Builds the title screen's node tree and hands its one live part, the Play button, to the layer.
 * BuildTemplate stacks the logo, the row of pictures from CharacterRow and the button. Its closing
 * Bind then stores the button in _btnPlay, the field that OnReady pulses and RegisterEvents
 * listens to.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Lobby;

public sealed partial class OurGameLayer
{
    public const string PlayTerm = "play";

    /// <summary>One friend from each play mode stands under the name.</summary>
    private static readonly string[] Characters =
    [
        "Sprites/Racing/car_0", "Sprites/Fishing/boat_0", "Sprites/BasketBall/player_1",
        "Sprites/Climbing/climber_2", "Sprites/Tower/gunner_4", "Sprites/Zombie/dragon_0",
    ];

    internal static Node BuildTemplate() =>
        TemplateNodes.Fill(nameof(OurGameLayer))
            .With<OurGameLayer>()
            // the shared background shows behind: a picture of its own would cost a second full-screen draw
            .Children(
                TemplateNodes.Ui("Logo", new Vector2(1180, 280), new Vector2(0, 250))
                    .Sprite("UI/panel_header")
                    .Children(TemplateNodes.Fill("Title", 80, 60, 80, 30).Label("Sumtopia", 150, Palette.White, title: true)),
                CharacterRow(),
                LobbyNodes.CaptionButton("PlayButton", PlayTerm, "UI/button_green", "Sprites/Icons/play", new Vector2(600, 200), new Vector2(0, -320), 84))
            .Bind<OurGameLayer>((layer, n) => layer._btnPlay = n.Get<Button>("PlayButton"));

    private static Node CharacterRow()
    {
        var row = TemplateNodes.Ui("Characters", new Vector2(1100, 200), new Vector2(0, -20));
        // The start of -450 and the step of 180 centre exactly six pictures: i = 0 lands at -450
        // and i = 5 at 450, with 10 between pictures 170 wide. Another number of characters needs
        // a new start value.
        for (var i = 0; i < Characters.Length; i++)
            row.Children(TemplateNodes.Picture("Character" + i, Characters[i], new Vector2(170, 170)).At(new Vector2(-450 + i * 180, 0)));
        return row;
    }
}
