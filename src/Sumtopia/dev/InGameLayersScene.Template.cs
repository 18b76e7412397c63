/*
 * Lays out the scene's five cells: Cell turns an index from 0 to 4 into a titled, masked screen
 * node, which takes its text and ground colour from arrays in the same order.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Dev;

public static partial class InGameLayersScene
{
    private static readonly Color Backdrop = Palette.CreamDark;
    private static readonly Color[] Grounds = [Palette.Grey, Palette.Orange, Palette.Blue, Palette.Green, Palette.Purple];
    private static readonly string[] Titles = ["Racing", "Basketball", "Climbing", "Tower", "Zombie"];
    /// <summary>
    /// Shrinks the screen node, not its size, so a layer inside still lays itself out at 1920 x
    /// 1080; a cell comes to 576 x 324.
    /// </summary>
    private const float Scale = 0.3f;
    private static readonly Vector2 CellSize = new(1920 * Scale, 1080 * Scale);

    /// <summary>Three cells above, two below; each a scaled 1920 x 1080 screen with its title over it.</summary>
    private static Node Cell(int index)
    {
        int row = index / 3, column = index % 3, inRow = row == 0 ? 3 : 2;
        // Centres the row: with a step of 616, the upper cells sit at -616, 0 and 616 and the
        // lower two at -308 and 308.
        var x = (column - (inRow - 1) / 2f) * (CellSize.X + 40);
        var y = row == 0 ? 250 : -250;
        return TemplateNodes.Ui(Titles[index], CellSize + new Vector2(0, 70), new Vector2(x, y))
            .Children(
                TemplateNodes.Ui("Title", new Vector2(CellSize.X, 60), new Vector2(0, CellSize.Y / 2 + 5))
                    .Label(Titles[index], 44, Palette.Ink, title: true),
                TemplateNodes.Ui("Screen", new Vector2(1920, 1080), new Vector2(0, -35))
                    .Sprite("UI/panel_white", Grounds[index])
                    .With<Sumtopia.Engine.UI.Mask>()
                    .Scaled(Scale));
    }

    private static Node Scaled(this Node node, float scale)
    {
        node.Transform.LocalScale = new Vector3(scale, scale, 1);
        return node;
    }
}
