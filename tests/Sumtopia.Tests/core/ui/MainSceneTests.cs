/*
 * Runs the complete user interface of the main scene in a headless game and checks it as a player
 * meets it: taps, overlays, popups, background and canvas scaling. MainSceneGame builds the game
 * and gives access to the layer, popup and top controllers through m.Ui. Tests that need something
 * to tap start with OpenWithButton, which registers a layer template, opens the scene and then the
 * layer; after that, time moves only when a test steps the game or runs a task. The second class
 * builds its own game in each case because the screen size varies.
 */
using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Services;
using Sumtopia.Core.Startup;
using Sumtopia.Core.Ui;
using Sumtopia.Dev;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.Tweens;
using Sumtopia.Engine.UI;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core.Ui;

[Collection(HeadlessHostCollection.Name)]
public sealed class MainSceneTests : IDisposable
{
    private readonly MainSceneGame m = new();

    public void Dispose() => m.Dispose();

    /// <summary>The main scene's user interface with a layer holding one counting button.</summary>
    private (Button Button, Func<int> Clicks) OpenWithButton()
    {
        // The local is captured by the button's listener and handed out as a function, so a test
        // reads the current count and not a copy taken on return. The template has to be
        // registered before the layer is opened, since the controller builds the layer from it.
        var clicks = 0;
        Templates.Register("TapLayer", () =>
            TemplateNodes.Fill("TapLayer")
                .With<TapLayer>()
                .Children(TemplateNodes.TextButton("Press", "Press", "UI/button_green", new Vector2(400, 160), Vector2.Zero)
                    .Bind<Button>((b, _) => b.OnClick.AddListener(() => clicks++))));
        m.Game.Open("Main", CoreUiScene.Build);
        m.Run(m.Ui.Layer.Open<TapLayer>());
        return (m.Game.Get("Press").GetComponent<Button>()!, () => clicks);
    }

    [Fact]
    public void Developer_scene_opens_the_developer_layer_with_the_version()
    {
        m.Game.Open(DeveloperStartScene.Name, DeveloperStartScene.Build);
        // The scene opens its layer by itself, so the test only lets two frames pass.
        m.Game.Step(2);

        Assert.True(m.Ui.Layer.IsOpened<DeveloperLayer>());
        Assert.StartsWith("Version: ", m.Game.ReadLabel("Version"));
        Assert.Same(m.Ui.Layer, m.Game.Get<LayerController>());
        Assert.Same(m.Ui.Popup, m.Game.Get<PopupController>());
        Assert.Empty(m.Errors);
    }

    [Theory]
    [InlineData("Loading")]
    [InlineData("Curtain")]
    [InlineData("Loading3")]
    public void Each_overlay_takes_every_tap_while_shown(string overlay)
    {
        var (button, clicks) = OpenWithButton();
        var top = m.Ui.TopUi;
        Action show = overlay switch { "Loading" => top.ShowLoading, "Curtain" => top.ShowLoading222, _ => top.ShowLoading333 };
        Action hide = overlay switch { "Loading" => top.HideLoading, "Curtain" => top.HideLoading222, _ => top.HideLoading333 };

        m.Game.Click(button);
        Assert.Equal(1, clicks());

        show();
        // Click returns what the tap really hit. Getting the overlay's name back, with the count
        // still at 1, shows that the overlay took the tap in place of the button.
        Assert.Equal(overlay, m.Game.Click(button)?.Node.Name);
        Assert.Equal(1, clicks());

        hide();
        m.Game.StepSeconds(1.1f); // the curtain fades out first
        Assert.False(m.Game.Get(overlay).ActiveSelf);
        m.Game.Click(button);
        Assert.Equal(2, clicks());
    }

    [Fact]
    public void Rank_sounds_reach_the_sound_service_only_when_the_main_scene_has_one()
    {
        var services = m.Game.Host.Services;
        // Nothing is registered before the scene opens; afterwards the service lookup yields the
        // scene's own SoundManager.
        Assert.Null(services.GetService(typeof(SoundManager)));

        OpenWithButton();
        var sound = m.Game.Get<SoundManager>();
        Assert.Same(sound, services.GetService(typeof(SoundManager)));
        var mode = m.Game.Scenes.ActiveScene!.Add(new Node("Mode"));
        var rank = SoundTemplates.AddRankController(mode);
        // The controller is injected before use so that its call can reach the scene's sound
        // service, where RacingSound(0) shows up as a streak of 1.
        Injector.Inject(rank);
        rank.RacingSound(0);
        Assert.Equal(1, sound.streak);
    }

    [Fact]
    public void Pointer_over_the_ui_is_seen()
    {
        var (button, _) = OpenWithButton();
        var pointer = m.Game.Pointer();
        // The pointer is moved first and the game stepped afterwards, so the check sees the new
        // position.
        pointer.MovePointer(m.Game.ScreenPointOf(button.Node));
        m.Game.Step();
        Assert.True(Config.IsPointerOverUIObject());

        pointer.MovePointer(new Vector2(5, 5)); // the background takes no taps
        m.Game.Step();
        Assert.False(Config.IsPointerOverUIObject());
        Assert.False(Config.CheckTouchOverUI());
    }

    /// <summary>
    /// The popup blocks in two places: its panel covers the button, and its background catches a
    /// tap at (40, 40), outside the panel. Once the popup is closed and a frame has passed, the
    /// same tap counts again.
    /// </summary>
    [Fact]
    public void An_open_popup_keeps_taps_from_the_layer()
    {
        var (button, clicks) = OpenWithButton();
        m.Run(m.Ui.Popup.Open<LoadingPopup>());

        Assert.Equal("Panel", m.Game.Click(button)?.Node.Name);
        Assert.Equal("PopupBackground", m.Game.HitAt(new Vector2(40, 40))?.Node.Name);
        Assert.Equal(0, clicks());

        m.Ui.Popup.Close().Forget();
        m.Game.Step();
        Assert.False(m.Game.Get("PopupBackground").ActiveSelf);
        m.Game.Click(button);
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// Each case pairs a type with its sprite and tint; the warning's green part 0.5686275 is
    /// 145/255. The number 7 cast to the enum gets the same sprite and colour as Info, which pins
    /// down the fallback.
    /// </summary>
    [Theory]
    [InlineData(InfoPopupTypes.Info, "Sprites/Icons/info", 0f, 1f, 0f)]
    [InlineData(InfoPopupTypes.Warning, "Sprites/Icons/warning", 1f, 0.5686275f, 0f)]
    [InlineData(InfoPopupTypes.Error, "Sprites/Icons/close", 1f, 0f, 0f)]
    [InlineData((InfoPopupTypes)7, "Sprites/Icons/info", 0f, 1f, 0f)]
    public void Info_popup_icon_follows_the_type(InfoPopupTypes type, string sprite, float r, float g, float b)
    {
        OpenWithButton();
        var task = m.Ui.Popup.Open<InfoPopup>(new InfoPopupInput { Title = "Join Room", Message = "need_one_question", Type = type });
        Assert.True(task.IsCompleted); // no animation
        var popup = m.Run(task)!;

        Assert.Equal(sprite, popup.iconImage!.Sprite!.Name);
        Assert.Equal(new Color(r, g, b, 1f), popup.iconImage.Color);
        Assert.Equal("Join Room", popup.titleText!.Text);
        Assert.Equal("need_one_question", popup.messageText!.Text);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
    }

    [Fact]
    public void Info_popup_without_texts_shows_empty_labels()
    {
        OpenWithButton();
        var popup = m.Run(m.Ui.Popup.Open<InfoPopup>(new InfoPopupInput { Type = InfoPopupTypes.Error }))!;
        Assert.Equal("", popup.titleText!.Text);
        Assert.Equal("", popup.messageText!.Text);
    }

    /// <summary>
    /// The open faults because this popup needs input. What matters is the clean-up: busy flag,
    /// lock and background are all released, so the player is not stuck behind a cover.
    /// </summary>
    [Fact]
    public void Info_popup_without_input_fails_and_frees_the_controller()
    {
        OpenWithButton();
        var task = m.Ui.Popup.Open<InfoPopup>();
        m.Game.Step();
        Assert.True(task.IsFaulted);
        var popups = (PopupController)m.Ui.Popup;
        Assert.False(popups.IsShowing);
        Assert.False(m.Game.Get("PopupLock").ActiveSelf);
        Assert.False(m.Game.Get("PopupBackground").ActiveSelf);

        // One more frame lets the dropped popup's node go, so that its type can be opened again.
        m.Game.Step();
        Assert.NotNull(m.Run(m.Ui.Popup.Open<InfoPopup>(new InfoPopupInput { Title = "Check Connection" })));
    }

    [Fact]
    public void Info_popup_close_button_clicks_then_closes()
    {
        OpenWithButton();
        // Starting at -1 separates a callback that never saw Closing from one that saw it with no
        // sound played. The expected 1 means the click sound comes before the closing starts.
        var soundsAtClosing = -1;
        var popup = m.Run(m.Ui.Popup.Open<InfoPopup>(new InfoPopupInput { Title = "Check Connection", Type = InfoPopupTypes.Error },
            new PopupControllerOptions { ForceClosePreviousPopup = true },
            s => { if (s == ViewState.Closing) soundsAtClosing = m.Played.Count(p => p.Clip == "button_click"); }))!;

        m.Game.Click(popup._closeBt!);
        Assert.Equal(1, soundsAtClosing);
        Assert.True(popup.IsDestroyed);
        Assert.False(m.Game.Get("PopupBackground").ActiveSelf);
    }

    [Fact]
    public void Info_popup_stacked_by_default_restores_the_one_below()
    {
        OpenWithButton();
        var loading = m.Run(m.Ui.Popup.Open<LoadingPopup>())!;
        var info = m.Run(m.Ui.Popup.Open<InfoPopup>(new InfoPopupInput { Title = "Failed to create name" }))!;
        // Default options stack the lower popup: it is hidden but kept, and comes back as Opened,
        // not Ready.
        Assert.False(loading.Node.ActiveSelf);

        m.Game.Click(info._closeBt!);
        Assert.True(info.IsDestroyed);
        Assert.True(loading.Node.ActiveSelf);
        Assert.Equal(ViewState.Opened, loading.State);
    }

    /// <summary>
    /// Alpha jumps to 0.8 on showing and rises to 1 in about a second. Hiding runs back to 0.8 and
    /// only then deactivates the node: still active after 0.5 s, inactive after 0.5 + 0.55 = 1.05
    /// s.
    /// </summary>
    [Fact]
    public void Curtain_fades_in_and_out()
    {
        OpenWithButton();
        var top = m.Ui.TopUi;
        var curtain = m.Game.Get("Curtain").GetComponent<Image>()!;

        top.ShowLoading222();
        Assert.True(curtain.Node.ActiveSelf);
        Assert.Equal(0.8f, curtain.Alpha, 3);
        m.Game.StepSeconds(1.05f);
        Assert.Equal(1f, curtain.Alpha, 3);

        top.HideLoading222();
        m.Game.StepSeconds(0.5f);
        Assert.True(curtain.Node.ActiveSelf);
        Assert.InRange(curtain.Alpha, 0.8f, 1f);
        m.Game.StepSeconds(0.55f);
        Assert.False(curtain.Node.ActiveSelf);
        Assert.Equal(0.8f, curtain.Alpha, 3);
    }

    [Fact]
    public void Showing_the_curtain_during_its_hide_fade_keeps_it_shown()
    {
        OpenWithButton();
        var top = m.Ui.TopUi;
        var curtain = m.Game.Get("Curtain").GetComponent<Image>()!;
        top.ShowLoading222();
        top.HideLoading222();
        m.Game.StepSeconds(0.5f);
        top.ShowLoading222();
        // Two seconds outlast both fades, so a hide still running from before would have switched
        // the curtain off by now.
        m.Game.StepSeconds(2f);
        Assert.True(curtain.Node.ActiveSelf);
        Assert.Equal(1f, curtain.Alpha, 3);
    }

    [Fact]
    public void Hiding_the_curtain_that_was_never_shown_still_fades_and_hides()
    {
        OpenWithButton();
        var curtain = m.Game.Get("Curtain").GetComponent<Image>()!;
        // Activating the node directly bypasses the show fade. Hiding must then work without one,
        // starting from full alpha and ending inactive.
        curtain.Node.SetActive(true);
        m.Ui.TopUi.HideLoading222();
        Assert.Equal(1f, curtain.Alpha, 3);
        m.Game.StepSeconds(1.05f);
        Assert.False(curtain.Node.ActiveSelf);
    }

    [Fact]
    public void Background_shows_and_hides()
    {
        OpenWithButton();
        var background = (IBGUiController)m.Game.Host.Services.GetService(typeof(IBGUiController))!;
        background.HideBG();
        Assert.False(m.Game.Get("ImageBG").ActiveSelf);
        // Changing the picture does not reveal a hidden background; that takes ShowBG.
        background.ChangeBG(BGIndex.Fishing);
        Assert.False(m.Game.Get("ImageBG").ActiveSelf);
        background.ShowBG();
        Assert.True(m.Game.Get("ImageBG").ActiveSelf);
    }

    [Fact]
    public void Core_views_tour_runs_through_every_state_and_ends_on_its_layer()
    {
        m.Game.Open(CoreViewsScene.Name, CoreViewsScene.Build);
        var seen = new HashSet<string>();
        // Takes 60 * 12 = 720 frames and samples after each one, because the overlays and the
        // stacked popup are visible only for part of the tour. The set keeps one entry per
        // sighting, however many frames it lasts.
        for (var i = 0; i < 60 * 12; i++)
        {
            m.Game.Step();
            foreach (var name in new[] { "Loading", "Curtain", "Loading3" })
                if (m.Game.Get(name).ActiveSelf) seen.Add(name);
            if (((PopupController)m.Ui.Popup).StackedPopups.Count == 1) seen.Add("stacked");
        }

        Assert.Equal(["Curtain", "Loading", "Loading3", "stacked"], seen.Order());
        Assert.True(m.Ui.Layer.IsOpened<CoreViewsScene.CoreViewsLayer>());
        Assert.Null(((PopupController)m.Ui.Popup).GetView());
        Assert.False(m.Game.Get("PopupBackground").ActiveSelf);
        Assert.Empty(m.Errors);
    }

    [Theory]
    [InlineData("InfoButton", InfoPopupTypes.Info)]
    [InlineData("WarningButton", InfoPopupTypes.Warning)]
    [InlineData("ErrorButton", InfoPopupTypes.Error)]
    public void Core_views_buttons_open_the_information_popup(string button, InfoPopupTypes type)
    {
        m.Game.Open(CoreViewsScene.Name, CoreViewsScene.Build);
        // Tapping during the tour could hit an overlay or popup instead of the button.
        m.Game.StepSeconds(12f); // past the tour
        m.Game.Click(button);

        var popup = m.Ui.Popup.GetView<InfoPopup>();
        Assert.NotNull(popup);
        Assert.Equal(type, popup.InputData!.Type);
        Assert.NotEqual("", popup.titleText!.Text);
        m.Game.Click(popup._closeBt!);
        Assert.True(popup.IsDestroyed);
    }

    /// <summary>
    /// Empty on purpose of the test: its content comes from the template registered in
    /// OpenWithButton.
    /// </summary>
    private sealed class TapLayer : BaseLayer;
}

[Collection(HeadlessHostCollection.Name)]
public sealed class CanvasFittingTests
{
    /// <summary>
    /// The ratios are 1.78 for the first two sizes, 1.33 for 1024x768 and 2.37 for 2560x1080. Only
    /// the narrow 4:3 screen gets match 0; the others, even the very wide one, get 0.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f)]
    [InlineData(1280, 720, 0.5f)]
    [InlineData(1024, 768, 0f)]
    [InlineData(2560, 1080, 0.5f)]
    public void Canvas_match_follows_the_screen(int width, int height, float match)
    {
        using var m = new MainSceneGame(width, height);
        m.Game.Open("Main", CoreUiScene.Build);
        Assert.Equal(match, m.Game.Get<CanvasScaler>().MatchWidthOrHeight);
        // Config.canvasScale is compared after a frame has run, and must agree with the canvas's
        // real scale to four decimals.
        m.Game.Step();
        Assert.Equal(m.Game.Get<Canvas>().Transform.LocalScale.X, Config.canvasScale, 4);
    }
}
