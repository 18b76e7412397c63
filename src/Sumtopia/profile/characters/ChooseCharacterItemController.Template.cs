/*
 * Builds one cell of the character list and binds its parts to the controller on the same node.
 * The cell is itself the button, with the picture, the check mark and the price group inside.
 * Which of these are visible is decided later by UpdateCharacter_Active, so the tree holds the
 * parts for every state at once.
 */
using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;

namespace Sumtopia.Profile.Characters;

public sealed partial class ChooseCharacterItemController
{
    /// <summary>
    /// The registry key differs from the class name, so code that asks for this template has to use
    /// this constant.
    /// </summary>
    public const string TemplateName = "ChooseCharacterItem";
    public static readonly Vector2 CellSize = new(250, 262);

    public static void RegisterTemplate() => Templates.Register(TemplateName, BuildTemplate);

    /// <summary>
    /// The padlock is placed relative to the price group: (80, 180) from a group at (0, -92) puts
    /// it at (80, 88), in the cell's upper right.
    /// </summary>
    private static Node BuildTemplate() =>
        TemplateNodes.Ui("Character", CellSize)
            .Sprite("UI/panel_white", raycast: true)
            .With<Button>()
            .Children(
                TemplateNodes.Ui("Icon", new Vector2(180, 180), new Vector2(0, 28)).With<Image>(i =>
                {
                    i.PreserveAspect = true;
                    // Leaves taps on the picture to the cell's own button.
                    i.RaycastTarget = false;
                }),
                TemplateNodes.Ui("Active", new Vector2(72, 72), new Vector2(-12, -12), new Vector2(1, 1)).Sprite("Sprites/Icons/check", Palette.GreenDark),
                // the padlock belongs to the price: both go once the character is owned
                TemplateNodes.Ui("Price", new Vector2(230, 64), new Vector2(0, -92))
                    .Sprite("UI/panel_dark")
                    .Children(
                        TemplateNodes.Picture("Coin", "Sprites/Common/coin", new Vector2(50, 50)).At(new Vector2(-70, 0)),
                        TemplateNodes.Ui("Amount", new Vector2(120, 60), new Vector2(10, 0)).Label("", 40, Palette.White, title: true),
                        TemplateNodes.Ui("Lock", new Vector2(80, 80), new Vector2(80, 180)).Sprite("Sprites/Icons/lock")))
            .With<ChooseCharacterItemController>()
            .Bind<ChooseCharacterItemController>((c, n) =>
            {
                c.button = n.GetComponent<Button>();
                // The button and the background use the same Image on the cell's root.
                c.button!.TargetGraphic = n.GetComponent<Image>();
                c.background = n.GetComponent<Image>();
                c.bg_active = CoreAssets.Sprite("UI/panel_white");
                // Used for owned and priced cells alike; only the selected cell gets bg_active.
                c.bg_non_active = CoreAssets.Sprite("UI/panel");
                c.icon = n.Get<Image>("Icon");
                c.activeIcon = n.NodeAt("Active");
                c.groupPrice = n.NodeAt("Price");
                c.txtPrice = n.Get<Label>("Price/Amount");
                c.iconLock = n.Get<Image>("Price/Lock");
                c.spriteLock = CoreAssets.Sprite("Sprites/Icons/lock");
                // The same check picture as the Active mark; the unlock animation swaps it in for
                // the padlock.
                c.spriteUnlock = CoreAssets.Sprite("Sprites/Icons/check");
            });
}
