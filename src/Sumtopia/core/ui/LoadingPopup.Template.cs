/*
 * Builds the panel with a spinner and an empty text line, and binds that line to loadingText so
 * that code can fill it.
 */
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

public sealed partial class LoadingPopup
{
    /// <summary>
    /// There is no close button, so closing is left to code; the bound path must match the
    /// LoadingText node's name.
    /// </summary>
    private static Node BuildTemplate() =>
        TemplateNodes.Popup<LoadingPopup>(new Vector2(560, 400),
                TemplateNodes.Ui("Spinner", new Vector2(170, 170), new Vector2(0, 10))
                    .Sprite("UI/spinner", Palette.Blue)
                    .With<Spinner>(),
                TemplateNodes.Ui("LoadingText", new Vector2(500, 70), new Vector2(0, -130)).Label("", 36, Palette.InkSoft))
            .Bind<LoadingPopup>((p, n) => p.loadingText = n.Get<Label>("Panel/LoadingText"));
}
