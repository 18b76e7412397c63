/*
 * Builds the node for one player row and hands its Name label to the row component, so that
 * SetInfo has a label to write the nickname to.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Dev;

public sealed partial class PlayerItemController
{
    /// <summary>
    /// PlayerListController uses this as its default prefab name.
    /// </summary>
    public const string TemplateName = "TestPlayerItem";

    internal static Node BuildTemplate() =>
        TemplateNodes.Ui(TemplateName, new Vector2(700, 70))
            .Sprite("UI/panel_dark")
            .With<PlayerItemController>()
            .Children(TemplateNodes.Fill("Name", 24, 6, 24, 6).Label("", 36, Palette.White, title: true, alignment: Alignment.MiddleLeft))
            .Bind<PlayerItemController>((row, n) => row._nicknameText = n.Get<Label>("Name"));
}
