/*
 * Registers the template of a button layer, builds the core user interface and adds a
 * CoreViewsTour behaviour that opens the layer and plays the views. The tour is a routine that
 * waits for a task to complete or for a fixed time before it goes on, and StopAtLoading ends it
 * early. The layer and the tour both receive the user interface controller through Construct. The
 * layer's buttons start the same kinds of popup and overlay by hand, at any time the layer can be
 * tapped.
 */
using System.Collections;
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Dev;

/// <summary>
/// Developer scene "CoreViews": the main scene's user interface with a layer whose buttons open the general
/// popups and the loading overlays. On start it tours them: a stacked pair of popups (about 1 s in), the top one
/// closed and the other restored, then each overlay in turn. "CoreViewsLoading" opens the layer with the loading
/// popup and leaves its spinner running (a steady animated screen to time drawing on).
/// </summary>
public static class CoreViewsScene
{
    public const string Name = "CoreViews";

    public const string LoadingName = "CoreViewsLoading";

    public static void BuildLoading(Scene scene)
    {
        // Registered under the layer's type name before the tour is added, so the template is in
        // place when the tour opens the layer.
        Templates.Register(nameof(CoreViewsLayer), BuildLayer);
        CoreUiScene.Build(scene);
        // The flag is set after the component is added, which is early enough: Tour reads it only
        // after waiting for the layer and the loading popup.
        scene.Add(new Node("CoreViewsLoading")).AddComponent<CoreViewsTour>().StopAtLoading = true;
    }

    public static void Build(Scene scene)
    {
        Templates.Register(nameof(CoreViewsLayer), BuildLayer);
        CoreUiScene.Build(scene);
        scene.Add(new Node("CoreViewsTour")).AddComponent<CoreViewsTour>();
    }

    public sealed class CoreViewsLayer : BaseLayer
    {
        /// <summary>
        /// Null until Construct has run; the button actions go through ?. and do nothing until
        /// then.
        /// </summary>
        private IUiController? ui;

        [Inject]
        public void Construct(IUiController uiController) => ui = uiController;

        public void ShowInfo(InfoPopupTypes type, string title, string message) =>
            ui?.Popup.Open<InfoPopup>(new InfoPopupInput { Title = title, Message = message, Type = type }).Forget("open info");

        public void ShowLoadingPopup() => ui?.Popup.Open<LoadingPopup>().Forget("open loading");

        /// <summary>
        /// The overlay covers the button that opened it and takes the taps, so the player could not
        /// close it; the routine hides it after 1.2 s.
        /// </summary>
        public IEnumerator ShowOverlay(Action show, Action hide)
        {
            show();
            yield return new WaitForSeconds(1.2f);
            hide();
        }

        public void Overlay(Action show, Action hide) => StartRoutine(ShowOverlay(show, hide));

        public ITopUiController? TopUi => ui?.TopUi;
    }

    private static Node BuildLayer()
    {
        // The click handlers capture this variable, not its value. It is still null while they are
        // created and is filled by the last Bind below, before a click can use it. Each call of
        // BuildLayer has its own variable, so one layer's buttons never act on another.
        CoreViewsLayer? layer = null;
        var buttons = new (string Name, string Caption, string Sprite, Action Click)[]
        {
            ("InfoButton", "Info", "UI/button_green", () => layer!.ShowInfo(InfoPopupTypes.Info, "Well done!", "Information popups tell the player what happened.")),
            ("WarningButton", "Warning", "UI/button_orange", () => layer!.ShowInfo(InfoPopupTypes.Warning, "Join Room", "Choose at least one kind of question first.")),
            ("ErrorButton", "Error", "UI/button_red", () => layer!.ShowInfo(InfoPopupTypes.Error, "Check Connection", "Please check your internet connection.")),
            ("LoadingPopupButton", "Loading", "UI/button_blue", () => layer!.ShowLoadingPopup()),
            ("OverlayButton", "Overlay", "UI/button_purple", () => layer!.Overlay(() => layer.TopUi?.ShowLoading(), () => layer.TopUi?.HideLoading())),
            ("CurtainButton", "Curtain", "UI/button_pink", () => layer!.Overlay(() => layer.TopUi?.ShowLoading222(), () => layer.TopUi?.HideLoading222())),
        };
        // The buttons fill rows of three: i % 3 gives x = -440, 0 or 440 and i / 3 gives y = 40 or
        // -150. Overlay, at index 4, lands at (0, -150). Steps of 440 by 190 around buttons of 380
        // by 150 leave gaps of 60 and 40.
        return TemplateNodes.Fill(nameof(CoreViewsLayer))
            .With<CoreViewsLayer>()
            .Children(TemplateNodes.Ui("Panel", new Vector2(1500, 760)).Sprite("UI/panel").Children(
            [
                TemplateNodes.Header("Core views", 60, 370),
                TemplateNodes.Ui("Note", new Vector2(1300, 80), new Vector2(0, 230))
                    .Label("Popups stack and restore; overlays cover everything and take every tap.", 36, Palette.InkSoft),
                .. buttons.Select((b, i) =>
                    TemplateNodes.TextButton(b.Name, b.Caption, b.Sprite, new Vector2(380, 150), new Vector2(-440 + i % 3 * 440, 40 - i / 3 * 190))
                        .Bind<Button>((button, _) => button.OnClick.AddListener(b.Click))),
            ]))
            .Bind<CoreViewsLayer>((l, _) => layer = l);
    }

    /// <summary>Opens the layer and walks through the popups and overlays once, or stops at the loading popup.</summary>
    private sealed class CoreViewsTour : Behaviour
    {
        private IUiController? ui;

        public bool StopAtLoading { get; set; }

        [Inject]
        public void Construct(IUiController uiController) => ui = uiController;

        protected override void Start() => StartRoutine(Tour());

        private IEnumerator Tour()
        {
            // The local hides the nullable field for the rest of the routine; it relies on
            // Construct having run before Start.
            var ui = this.ui!;
            var open = ui.Layer.Open<CoreViewsLayer>();
            // An iterator cannot await a task, so the routine polls IsCompleted instead.
            yield return new WaitUntil(() => open.IsCompleted);
            var loading = ui.Popup.Open<LoadingPopup>();
            yield return new WaitUntil(() => loading.IsCompleted);
            // Ends with the loading popup still open, since the steps that close it come later.
            if (StopAtLoading) yield break;
            // Not waited for: the 1.5 s below cover both the opening and the time it stays on
            // view.
            ui.Popup.Open<InfoPopup>(new InfoPopupInput
            {
                Title = "Join Room",
                Message = "Two popups are open: this one stacks the loading popup, which comes back when this one closes.",
                Type = InfoPopupTypes.Warning,
            }).Forget("tour info");
            yield return new WaitForSeconds(1.5f);
            // Closes the warning on top, which brings the loading popup back; the second Close, a
            // second later, closes that one.
            yield return Await(ui.Popup.Close());
            yield return new WaitForSeconds(1f);
            yield return Await(ui.Popup.Close());
            yield return new WaitForSeconds(0.5f);
            ui.TopUi.ShowLoading();
            yield return new WaitForSeconds(1f);
            // The first overlay goes and the second comes without a yield between them, so both
            // happen in the same step; the third follows after a pause of 1.2 s.
            ui.TopUi.HideLoading();
            ui.TopUi.ShowLoading222();
            yield return new WaitForSeconds(1f);
            ui.TopUi.HideLoading222();
            yield return new WaitForSeconds(1.2f);
            ui.TopUi.ShowLoading333();
            yield return new WaitForSeconds(1f);
            ui.TopUi.HideLoading333();
        }

        /// <summary>
        /// A failed or cancelled task also counts as completed, so the tour goes on instead of
        /// hanging; the finished task then goes to Forget under the name "tour".
        /// </summary>
        private static IEnumerator Await(Task task)
        {
            yield return new WaitUntil(() => task.IsCompleted);
            task.Forget("tour");
        }
    }
}
