/*
 * Checks the tutorial's pointing hand: how it moves and turns, when it stays hidden, and how a
 * tutorial step is stored as done. The constructor registers the hand's template, instantiates it
 * in an empty scene and puts its picture at (10, 20). Tests then start a gesture for a step,
 * advance the game's clock and read the picture's position, so expected x values are offsets from
 * 10.
 */
using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby.Tutorial;
using Sumtopia.Tests.Support;
using static Sumtopia.Lobby.Tutorial.ConfigTutorial;

namespace Sumtopia.Tests.Lobby.Tutorial;

[Collection(HeadlessHostCollection.Name)]
public sealed class HandGuideAnimationTests : IDisposable
{
    private readonly MainSceneGame m = new();
    private readonly HandGuideAnimation hand;
    private readonly RectTransform picture;

    public HandGuideAnimationTests()
    {
        Templates.Register(HandGuideAnimation.TemplateName, HandGuideAnimation.BuildTemplate);
        var scene = m.Game.EmptyScene();
        var root = scene.Add(new Node("Root", new RectTransform()));
        hand = Templates.Instantiate<HandGuideAnimation>(HandGuideAnimation.TemplateName, root);
        picture = hand.handObject!;
        // A start away from zero shows whether a move is relative to the picture's own place or to
        // the origin.
        picture.AnchoredPosition = new Vector2(10, 20);
    }

    public void Dispose() => m.Dispose();

    [Theory]
    [InlineData(TUTORIAL_ID.SELECT_CREATEGAME, "SELECT_CREATEGAME")]
    [InlineData(TUTORIAL_ID.CREATE_ROOM_RANGES, "CREATE_ROOM_RANGES")]
    [InlineData(TUTORIAL_ID.ROOM_SELECT_STARTGAME, "ROOM_SELECT_STARTGAME")]
    public void a_step_is_stored_under_its_name_and_only_1_counts_as_done(TUTORIAL_ID step, string key)
    {
        Assert.False(GetTutorialID(step));
        Config.Store.SetInt(key, 2);
        Assert.False(GetTutorialID(step));
        var saves = m.Store.SaveCount;
        SetTutorialID(step);
        Assert.Equal(1, m.Store.GetInt(key, 0));
        Assert.Equal(saves + 1, m.Store.SaveCount);
        Assert.True(GetTutorialID(step));
    }

    [Fact]
    public void the_gesture_goes_out_and_back_every_loop_and_marks_the_step_done_at_once()
    {
        // With isLeft false an offset of -25 moves the picture to the right, so the far point is
        // 10 + 25 = 35.
        hand.StartHandGuide(TUTORIAL_ID.SELECT_CREATEGAME, false, -25, 0, 0.7f, false);
        Assert.True(GetTutorialID(TUTORIAL_ID.SELECT_CREATEGAME));
        Assert.True(hand.Node.ActiveSelf);

        // (time, x): out by 25 to the right in 0.7 s, back in 0.7 s, over three loops
        (float At, float X)[] expected = [(0.7f, 35), (1.4f, 10), (2.1f, 35), (2.8f, 10), (3.5f, 35), (4.2f, 10)];
        var start = Time.GameTime;
        foreach (var (at, x) in expected)
        {
            // Each wait runs to a time counted from the start, so rounding to whole frames does
            // not add up over the loops.
            m.Game.StepSeconds(start + at - Time.GameTime);
            Assert.InRange(picture.AnchoredPosition.X, x - 0.5f, x + 0.5f);
            Assert.Equal(20, picture.AnchoredPosition.Y, 3);
        }
    }

    [Fact]
    public void the_slide_goes_one_way_and_jumps_back_to_its_start_every_loop()
    {
        hand.StartHandGuideSlideVer(TUTORIAL_ID.CREATE_ROOM_RANGES, false, -180, 0, 1.4f, false);
        var start = Time.GameTime;
        foreach (var loop in new[] { 0, 1, 2 })
        {
            // For loop 1 the samples are at 1.44 s and 2.78 s. A back-and-forth move would stand
            // near 190 at 1.44 s, while the one-way slide is back between 10 and 30.
            m.Game.StepSeconds(start + loop * 1.4f + 0.04f - Time.GameTime);
            Assert.InRange(picture.AnchoredPosition.X, 10, 10 + 20);
            m.Game.StepSeconds(start + loop * 1.4f + 1.38f - Time.GameTime);
            Assert.InRange(picture.AnchoredPosition.X, 10 + 178, 10 + 180);
        }
    }

    /// <summary>
    /// Top sets the turn to 135 around z whether or not left is set, but left still decides the
    /// direction of the move: -25 for left, 25 otherwise.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, 180, 0, -25f)]
    [InlineData(false, true, 0, 0, 135, 25f)]
    [InlineData(true, true, 0, 0, 135, -25f)]
    public void the_rotation_mirrors_for_left_and_turns_for_top_which_wins(bool isLeft, bool isTop, float x, float y, float z, float outX)
    {
        hand.StartHandGuide(TUTORIAL_ID.CREATE_ROOM_CREATEGAME, isLeft, -25, 0, 0.7f, isTop);
        var angles = hand.Transform.LocalEulerAngles;
        Assert.Equal(new Vector3(x, y, z), new Vector3(MathF.Round(angles.X), MathF.Round(angles.Y), MathF.Round(angles.Z)));
        // The outward move lasts 0.7 s, so the picture is read at its far point.
        m.Game.StepSeconds(0.7f);
        Assert.InRange(picture.AnchoredPosition.X - 10, outX - 0.5f, outX + 0.5f);
    }

    [Fact]
    public void a_done_step_hides_the_hand_and_starts_no_gesture()
    {
        SetTutorialID(TUTORIAL_ID.ROOM_SELECT_CHARACTER);
        // Starting a gesture marks its step as done, so a second start for the same step also ends
        // up in this case.
        hand.StartHandGuide(TUTORIAL_ID.ROOM_SELECT_CHARACTER, false, -50, 0, 0.7f, false);
        Assert.False(hand.Node.ActiveSelf);
        Assert.False(Engine.Tweens.Tween.IsTweening(picture));
    }

    [Fact]
    public void ending_stops_the_hand_where_it_is_without_completing_the_move()
    {
        hand.StartHandGuide(TUTORIAL_ID.CREATE_ROOM_MODES, false, -25, 0, 0.7f, false);
        m.Game.StepSeconds(0.35f);
        var at = picture.AnchoredPosition;
        hand.EndHandGuide();
        m.Game.StepSeconds(1f);
        Assert.Equal(at, picture.AnchoredPosition);
        // Halfway through the 0.7 s move, x has to lie between the start at 10 and the end at 35.
        // Without this check a hand that had not moved at all would pass too.
        Assert.InRange(at.X, 15, 30);
    }
}
