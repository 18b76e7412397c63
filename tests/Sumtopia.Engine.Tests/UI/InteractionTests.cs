/*
 * Plays pointer and keyboard input against a UI scene and checks what the widgets report. UiScene
 * builds the canvas and widgets, and its Game finds nodes by name, turns them into screen points,
 * feeds input and steps frames. Raw pointer and key changes are followed by a Step so that the
 * widgets see them before the assertions. Each test owns its scene and disposes it.
 */
using System.Numerics;
using Sumtopia.Engine.Input;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.Tests.Support;
using Sumtopia.Engine.UI;

namespace Sumtopia.Engine.Tests.UI;

public class InteractionTests
{
    /// <summary>
    /// Gives a fixed answer whatever the point or camera, so a test can make a graphic refuse
    /// raycasts without changing its RaycastTarget flag.
    /// </summary>
    private sealed class OnlyWhenActive : Behaviour, IRaycastFilter
    {
        public bool Accept { get; set; } = true;
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => Accept;
    }

    [Fact]
    public void Click_listeners_can_be_added_removed_and_cleared()
    {
        using var ui = new UiScene();
        var button = ui.Button("Play", new Vector2(300, 100));
        var calls = new List<string>();
        // Kept in a variable because RemoveListener must be given an equal delegate; the listener
        // for b is written inline and goes only with RemoveAllListeners.
        Action a = () => calls.Add("a");
        button.OnClick.AddListener(a);
        button.OnClick.AddListener(() => calls.Add("b"));
        ui.Game.Click("Play");
        button.OnClick.RemoveListener(a);
        ui.Game.Click("Play");
        button.OnClick.RemoveAllListeners();
        ui.Game.Click("Play");
        Assert.Equal(["a", "b", "b"], calls);
    }

    [Fact]
    public void Non_interactable_buttons_and_groups_do_not_click_and_show_disabled()
    {
        using var ui = new UiScene();
        var button = ui.Button("Play", new Vector2(300, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        ui.Game.Click("Play");
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.StateTint);
        button.Interactable = true;
        // The group sits on the canvas node above the button, so it blocks clicks although the
        // button's own Interactable is true again. Of the three clicks only the last finds both
        // flags on.
        var group = ui.Canvas.Node.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Game.Click("Play");
        group.Interactable = true;
        ui.Game.Click("Play");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pressing_tints_the_button_until_release_and_dragging_off_cancels_the_click()
    {
        using var ui = new UiScene();
        var button = ui.Button("Play", new Vector2(300, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = ui.Game.ScreenPointOf(button.Node);
        ui.Game.Pointer().PressPointer(at);
        ui.Game.Step(2);
        Assert.Equal(button.PressedColor, button.TargetGraphic!.StateTint);
        // Moves well to the side of the button while still pressed. The Step before the release
        // lets the button see that the pointer has left, so the release no longer counts as a
        // click and the tint returns to white.
        ui.Game.Pointer().MovePointer(at + new Vector2(400, 0));
        ui.Game.Step();
        ui.Game.Pointer().ReleasePointer();
        ui.Game.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(Color.White, button.TargetGraphic.StateTint);
    }

    /// <summary>
    /// Names what lies over the button when it is tapped. Only Blocker and HigherCanvasPopup should
    /// stop the tap.
    /// </summary>
    public enum Cover { None, Blocker, PassThroughGroup, NoRaycastTarget, RejectingFilter, LowerCanvasPopup, HigherCanvasPopup, HiddenPopup }

    [Theory]
    [InlineData(Cover.None, true)]
    [InlineData(Cover.Blocker, false)]
    [InlineData(Cover.PassThroughGroup, true)]
    [InlineData(Cover.NoRaycastTarget, true)]
    [InlineData(Cover.RejectingFilter, true)]
    [InlineData(Cover.LowerCanvasPopup, true)]
    [InlineData(Cover.HigherCanvasPopup, false)]
    [InlineData(Cover.HiddenPopup, true)]
    public void Taps_reach_the_top_most_raycast_target(Cover cover, bool reachesButton)
    {
        using var ui = new UiScene();
        var button = ui.Button("Play", new Vector2(300, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The cover is added after the button so that it lies on top. The two canvas popups differ
        // in their order alone, -5 or 5, and HiddenPopup repeats the higher one with its blocker
        // switched off.
        switch (cover)
        {
            case Cover.Blocker: ui.Blocker("Blocker"); break;
            case Cover.PassThroughGroup:
                ui.Blocker("Blocker").Node.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case Cover.NoRaycastTarget: ui.Blocker("Blocker").RaycastTarget = false; break;
            case Cover.RejectingFilter:
                ui.Blocker("Blocker").Node.AddComponent<OnlyWhenActive>().Accept = false;
                break;
            case Cover.LowerCanvasPopup: ui.Blocker("Popup", ui.NewCanvas("Below", -5).Node); break;
            case Cover.HigherCanvasPopup: ui.Blocker("Popup", ui.NewCanvas("Popups", 5).Node); break;
            case Cover.HiddenPopup: ui.Blocker("Popup", ui.NewCanvas("Popups", 5).Node).Node.SetActive(false); break;
        }
        var hit = ui.Game.Click("Play");
        Assert.Equal(reachesButton ? 1 : 0, clicks);
        // Also checks the hit itself: when the tap is stopped, the graphic found must belong to
        // something other than the button.
        Assert.Equal(reachesButton, hit?.Node == button.Node);
        // Holds in all the cases, since the pointer is over either the button or the cover that
        // took the tap.
        Assert.True(ui.Game.IsPointerOverUI());
    }

    [Fact]
    public void A_button_on_a_popup_is_clicked_and_the_one_below_is_not()
    {
        using var ui = new UiScene();
        var below = ui.Button("Below", new Vector2(400, 200));
        var popupCanvas = ui.NewCanvas("Popups", 10);
        ui.Blocker("Dim", popupCanvas.Node);
        var ok = ui.Button("Ok", new Vector2(200, 100), parent: popupCanvas.Node);
        int belowClicks = 0, okClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        ok.OnClick.AddListener(() => okClicks++);
        ui.Game.Click("Ok");
        // The offset moves the tap off Ok, whose count stays at one, so it is the Dim blocker that
        // has to keep it from the button below.
        ui.Game.ClickAt(ui.Game.ScreenPointOf(below.Node) + new Vector2(150, 0));
        Assert.Equal((0, 1), (belowClicks, okClicks));
        // With the popup canvas destroyed and a frame run, the lower button must answer again, so
        // no raycast target of the popup may linger.
        Node.Destroy(popupCanvas.Node);
        ui.Game.Step();
        ui.Game.Click("Below");
        Assert.Equal(1, belowClicks);
    }

    [Fact]
    public void Masks_clip_taps_to_their_rectangle()
    {
        using var ui = new UiScene(1920, 1080);
        var viewport = UiScene.Add(ui.Canvas.Node, "Viewport", new Vector2(200, 200));
        viewport.AddComponent<Mask>();
        var inside = ui.Button("Wide", new Vector2(1000, 50), parent: viewport);
        // The screen centre lies inside both the button and the 200 wide viewport.
        Assert.Equal(inside.TargetGraphic ?? inside.GetComponent<Graphic>(), ui.Game.HitAt(new Vector2(960, 540)));
        // 300 to the right is still within the button, which reaches 500 from its centre, but past
        // the viewport's 100, so the mask has to reject the point.
        Assert.Null(ui.Game.HitAt(new Vector2(960 + 300, 540)));
    }

    [Fact]
    public void Pointer_over_ui_is_false_over_empty_screen()
    {
        using var ui = new UiScene();
        ui.Button("Play", new Vector2(100, 100));
        ui.Game.Pointer().MovePointer(new Vector2(5, 5));
        ui.Game.Step();
        Assert.False(ui.Game.IsPointerOverUI());
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_slider_snaps_to_whole_numbers()
    {
        using var ui = new UiScene();
        var group = ui.Canvas.Node.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // The toggles are 100 wide and 200 apart, so a click on one can't land on its
            // neighbour.
            var node = UiScene.Add(ui.Canvas.Node, $"T{i}", new Vector2(100, 100), pos: new Vector2(-300 + i * 200, 0));
            node.AddComponent<Image>();
            toggles[i] = node.AddComponent<Toggle>();
            toggles[i].Group = group;
        }
        // Switched on from code first, so the click on T2 must also switch T0 off.
        toggles[0].IsOn = true;
        ui.Game.Click("T2");
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        ui.Game.Click("T2");
        Assert.True(toggles[2].IsOn); // the group does not allow switching off

        var sliderNode = UiScene.Add(ui.Canvas.Node, "Volume", new Vector2(1000, 40), pos: new Vector2(0, -300));
        sliderNode.AddComponent<Image>();
        var slider = sliderNode.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        var centre = ui.Game.ScreenPointOf(sliderNode);
        // The slider is 1000 canvas units wide; the scale factor turns half of that into screen
        // pixels.
        float halfWidth = 500 * ui.Canvas.ScaleFactor;
        // 0.46 of the half width right of centre is (1 + 0.46) / 2 = 0.73 of the track, so 7.3,
        // which snaps to 7.
        ui.Game.ClickAt(centre + new Vector2(halfWidth * 0.46f, 0));
        Assert.Equal(7, slider.Value);
        // Ends a full half width beyond the left edge, so the value must clamp to the minimum.
        // Listeners must have received whole numbers all through the drag.
        ui.Game.Drag(centre, centre - new Vector2(halfWidth * 2, 0));
        Assert.Equal(0, slider.Value);
        Assert.All(values, v => Assert.Equal(MathF.Round(v), v));
    }

    [Fact]
    public void Text_input_types_limits_rejects_control_characters_and_submits()
    {
        using var ui = new UiScene();
        var node = UiScene.Add(ui.Canvas.Node, "Name", new Vector2(600, 80));
        node.AddComponent<Image>();
        var textNode = UiScene.Add(node, "Text", new Vector2(580, 70));
        var label = textNode.AddComponent<Label>();
        label.Font = TestFonts.Andika;
        var input = node.AddComponent<TextInput>();
        input.TextLabel = label;
        input.CharacterLimit = 8;
        var changes = new List<string>();
        var submits = new List<string>();
        input.OnValueChanged.AddListener(changes.Add);
        input.OnSubmit.AddListener(submits.Add);

        // The tab, the control code and the newline are dropped. The typed newline doesn't submit
        // either: the submit list later holds just the one entry from the Enter key.
        ui.Game.TypeInto("Name", "Bo\tb\u0001\n");
        Assert.Equal("Bob", input.Text);
        // Backspace leaves Bo, and Home puts the caret in front, so the X goes in at the start.
        ui.Game.TapKey(Key.Backspace);
        ui.Game.TapKey(Key.Home);
        ui.Game.Pointer().Type("X");
        ui.Game.Step();
        Assert.Equal("XBo", ui.Game.ReadLabel("Name"));
        // The line break is removed from the paste, and with three of eight characters used only
        // 12345 still fits. It goes in at the caret, right after the X.
        ui.Game.Pointer().Clipboard = "1234\r\n56789";
        // Held around the tap of V to make it a paste, and released afterwards so that later
        // typing is not taken as a shortcut.
        ui.Game.Pointer().HoldKey(Key.LeftControl);
        ui.Game.TapKey(Key.V);
        ui.Game.Pointer().ReleaseKey(Key.LeftControl);
        Assert.Equal("X12345Bo", input.Text);
        // The field is full, so typing is ignored and pushes nothing out.
        ui.Game.Pointer().Type("zz");
        ui.Game.Step();
        Assert.Equal("X12345Bo", input.Text);
        ui.Game.TapKey(Key.Enter);
        Assert.Equal(["X12345Bo"], submits);
        Assert.False(input.IsFocused);
        Assert.Equal("X12345Bo", changes[^1]);
        ui.Game.Pointer().Type("more");
        ui.Game.Step();
        Assert.Equal("X12345Bo", input.Text); // not focused: typing goes nowhere
        // U+0085 is a control character but U+2028 is a line separator, so a check for control
        // characters alone would let the second one through.
        Assert.Equal("a", new string(TextInput.Clean("a\u0085\u2028").ToArray()));
    }

    /// <summary>
    /// Builds the smallest working field: an Image for the pointer to hit, a child Label with a
    /// font to show the text, and the input tied to that label.
    /// </summary>
    private static TextInput NameField(UiScene ui)
    {
        var node = UiScene.Add(ui.Canvas.Node, "Name", new Vector2(600, 80));
        node.AddComponent<Image>();
        var label = UiScene.Add(node, "Text", new Vector2(580, 70)).AddComponent<Label>();
        label.Font = TestFonts.Andika;
        var input = node.AddComponent<TextInput>();
        input.TextLabel = label;
        return input;
    }

    /// <summary>
    /// The emoji takes two UTF-16 units, and u with U+0309 is a letter plus a combining mark; each
    /// must act as one step. In the first row End, Left, Left passes b and the whole emoji, so x
    /// lands right after a. In the last row one Backspace removes both the u and its mark.
    /// </summary>
    [Theory]
    [InlineData("a\U0001F600b", "End Left Left", "x", "ax\U0001F600b")]
    [InlineData("a\U0001F600b", "Home Right Right", "x", "a\U0001F600xb")]
    [InlineData("a\U0001F600b", "End Left Backspace", "", "ab")]
    [InlineData("Hu\u0309y", "End Left Left", "x", "Hxu\u0309y")]
    [InlineData("Hu\u0309y", "Home Right Delete", "", "Hy")]
    [InlineData("Hu\u0309y", "End Left Backspace", "", "Hy")]
    public void Text_input_caret_and_deletion_never_split_a_character(string start, string keys, string typed, string expected)
    {
        using var ui = new UiScene();
        var input = NameField(ui);
        input.Text = start;
        // Gives the field focus without a click, so no pointer position affects the caret.
        input.Activate();
        foreach (var key in keys.Split(' ')) ui.Game.TapKey(Enum.Parse<Key>(key));
        ui.Game.Pointer().Type(typed);
        ui.Game.Step();
        Assert.Equal(expected, input.Text);
    }

    [Fact]
    public void Text_input_limit_and_typed_codes_keep_whole_characters()
    {
        using var ui = new UiScene();
        var input = NameField(ui);
        input.CharacterLimit = 2;
        // This is three UTF-16 units against a limit of two. Cutting at two would leave half a
        // surrogate pair, so the whole emoji is dropped.
        input.Text = "a\U0001F600";
        Assert.Equal("a", input.Text);

        // Zero means no limit, as the three characters at the end show.
        input.CharacterLimit = 0;
        input.Activate();
        // A lone surrogate is not a character, so it must be ignored without disturbing the
        // letters typed after it.
        ui.Game.Pointer().TypeCodepoint(0xD800);
        ui.Game.Pointer().Type("ok");
        ui.Game.Step();
        Assert.Equal("aok", input.Text);
    }
}
