using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Core.Ui;

public sealed partial class DeveloperLayer
{
    private static Node Build()
    {
        var root = new Node(nameof(DeveloperLayer), new Sumtopia.Engine.UI.RectTransform());
        ((Sumtopia.Engine.UI.RectTransform)root.Transform).Stretch();
        root.AddComponent<DeveloperLayer>();

        var panel = UiKit.Rect(root, "Panel", new Vector2(1100, 560));
        UiKit.Picture(panel, "UI/panel");
        var header = UiKit.Rect(panel, "Header", new Vector2(820, 140), new Vector2(0, 270));
        UiKit.Picture(header, "UI/panel_header");
        UiKit.Text(UiKit.Fill(header, "Title", 60, 38, 60, 18), "Sumtopia", 64, Color.White, title: true);

        var row = UiKit.Rect(panel, "Characters", new Vector2(900, 190), new Vector2(0, 40));
        string[] pictures = ["Sprites/Racing/car_0", "Sprites/Fishing/boat_0", "Sprites/BasketBall/player_1", "Sprites/Climbing/climber_2", "Sprites/Tower/gunner_4", "Sprites/Zombie/dragon_0"];
        for (var i = 0; i < pictures.Length; i++)
            UiKit.Picture(UiKit.Rect(row, "Character" + i, new Vector2(140, 140), new Vector2(-375 + i * 150, 0)), pictures[i]);

        UiKit.Text(UiKit.Rect(panel, "Note", new Vector2(960, 90), new Vector2(0, -120)), "Developer start: try --scene CoreViews or --scene UiGallery.", 38, UiKit.InkSoft);

        var version = UiKit.Rect(panel, "Version", new Vector2(600, 60), new Vector2(0, -215));
        var info = version.AddComponent<GameInfoManager>();
        info.infoText = UiKit.Text(version, "", 30, UiKit.InkSoft);
        return root;
    }
}
