/*
 * Drives the racing match manager through an offline race on the headless host and checks seats,
 * cars, results, timing, sounds and teardown. xUnit builds a new instance for each test, so each
 * gets its own OfflineRace, and Dispose restores the static state that outlives it. A test
 * normally calls StartRace, then feeds the match answers, network messages or car positions, steps
 * the game and reads what the manager and the interface layers show. The end of a match is reached
 * either by sending the end message directly or by letting the cars cross the line.
 */
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Audio;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.World3D;
using Sumtopia.Lobby.Results;
using Sumtopia.Modes.Common;
using Sumtopia.Modes.Racing;
using Sumtopia.Online;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Messages;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Modes.Racing;

[Collection(HeadlessHostCollection.Name)]
public sealed class RacingInGameManagerTests : IDisposable
{
    private readonly OfflineRace race = new(seed: 3);

    public void Dispose()
    {
        // The race goes first, so nothing of its game is still running when the shared templates
        // and render settings are put back.
        race.Dispose();
        // a template a test broke is put back for the next
        RacingTemplates.Register();
        RenderSettings.Reset();
    }

    private BootGame G => race.Game;

    /// <summary>
    /// The list covers the whole life of the audio backend, so a test that cares about one stretch
    /// has to skip what was played earlier.
    /// </summary>
    private List<PlayedSound> Played => ((SilentAudioBackend)Presentation.Current!.Audio).Played;

    private EndGameLayerInput WaitForResults()
    {
        // Steps at most 10 s of game time; on failure the logged problems go into the message, as
        // they usually tell why the layer stayed shut.
        Assert.True(G.Game.StepUntil(() => G.IsOpened<EndGameLayer>(), 10f), "the results did not open: " + string.Join(" / ", G.Problems));
        return (EndGameLayerInput)G.Game.Get<EndGameLayer>().BaseInput!;
    }

    [Fact]
    public void the_seats_drive_in_the_lanes_around_the_local_car_with_the_camera_behind_it()
    {
        var manager = race.StartRace();
        Assert.Equal(4, manager.Seats.Count);
        Assert.Equal(0, manager.LocalSeat);
        for (var seat = 0; seat < 4; seat++)
        {
            // Two numbers must not be mixed up here: PlayerIndex is the seat in the match, while
            // indexPlayer is the lane the car is drawn in. With local seat 0, seat 3 has lane 0.
            var car = (PlayerController)manager.Seats[seat].Car!;
            var lane = RaceTrack.Lane(seat, 0);
            Assert.Equal((seat, lane), (car.PlayerIndex, car.indexPlayer));
            Assert.Equal(RaceTrack.StartPosition(lane).Z, car.Transform.LocalPosition.Z, 3);
            Assert.Equal(seat == 0 ? "<color=#00FFF3FF>Sam</color>" : $"<color=#ffffffff>{manager.Seats[seat].PlayerName}</color>",
                car.playerNameTextMesh!.Text);
        }
        var camera = manager.stage!.newcameraController!;
        // Lane 1 is the local car's lane whatever its seat, so the camera is expected at that
        // entry.
        Assert.Equal(CameraController.LaneZ[1], camera.Transform.LocalPosition.Z, 3);
        Assert.Same(manager.Seats[0].Car!.Transform, camera.playerTransform);
        Assert.True(manager.miniMap!.Node.ActiveInHierarchy);
        Assert.Same(G.Ui.Layer.GetView<RacingInGameLayer>()!.Node, manager.miniMap.Node.Parent);
    }

    [Fact]
    public void a_bot_with_an_unknown_car_and_one_whose_template_cannot_be_read_both_drive_the_first_car()
    {
        var manager = race.StartRace(() =>
        {
            // A bot property reads name, colon, car id. Car 99 does not exist, so the seat's CarId
            // itself falls back to 1; car 3 exists, so Ben keeps CarId 3 and only the built node
            // comes from car 1's template.
            G.Network.SetRoomProperties(new PropertyTable { [RoomKeys.Bot(1)] = "Ann:99", [RoomKeys.Bot(2)] = "Ben:3" });
            // the racing scene registers its templates as it is built: break car 3 just after
            G.Game.Scenes.SceneLoaded.Where(s => s.Name == RacingInGameScene.Name).Take(1)
                .Subscribe(_ => Templates.Register(PlayerController.TemplateName(3), () => throw new InvalidDataException("car 3 is unreadable")));
        });

        // Both failures must leave a full grid: four seats, each with a car, and one logged
        // problem for each cause.
        Assert.Equal(4, manager.Seats.Count);
        Assert.Equal(1, manager.Seats[1].CarId);
        Assert.Equal(3, manager.Seats[2].CarId);
        Assert.All(manager.Seats, s => Assert.NotNull(s.Car));
        Assert.Equal(PlayerController.TemplateName(1), manager.Seats[2].Car!.Node.Name);
        Assert.Contains(G.Problems, p => p.Contains("character 99") && p.Contains("no car"));
        Assert.Contains(G.Problems, p => p.Contains("car_03") && p.Contains("unreadable"));
    }

    /// <summary>
    /// Worked example: 61234 ms shows as 61.24s while 61230 ms is exact and stays 61.23s. Three
    /// answers in 61234 ms are 3 / 1.0206 minutes, a rate of about 2.94; a time of zero must give 0
    /// and not a division by zero.
    /// </summary>
    public static TheoryData<string, int[], int[], string[], float> EndMessages => new()
    {
        // durations by seat 0..3 (seat 0 is the local player), the seats in result order, their texts, the answer rate
        { "by time, equal times in seat order", [61234, 61230, 61230, 59000], [3, 1, 2, 0], ["59.00s", "61.23s", "61.23s", "61.24s"], 3f / (61234f / 60000f) },
        { "a zero local time rates 0", [0, 40000, 40000, 40000], [0, 1, 2, 3], ["0.00s", "40.00s", "40.00s", "40.00s"], 0f },
    };

    [Theory]
    [MemberData(nameof(EndMessages))]
    public void the_results_rank_by_time_with_hundredths_rounded_up_and_count_the_local_answers(string name, int[] durations, int[] order, string[] texts, float rate)
    {
        race.StartRace();
        race.Answer(right: true);
        race.Answer(right: false);
        race.Answer(right: true);
        // Taken before the end message, because the queue belongs to a shared instance and may
        // already hold entries; only its growth matters.
        var queued = BackendController.Instance.QueuedScoreCount;
        // The durations in the message decide the ranking, so no car has to finish the course for
        // this test.
        G.Network.SendMatchMessage(MsgIds.EndMatch, new EndRacingMessage(Utils.UnixTimestampInMilliseconds(), durations));
        var input = WaitForResults();

        var seats = race.Manager!.Seats;
        // Order lists seats by finishing place, so each expected column is read through it: in the
        // first case place 0 is seat 3 with 59000 ms.
        Assert.True(order.Select(i => seats[i].PlayerName).SequenceEqual(input.PlayerResults.Select(r => r.PlayerName)), name);
        Assert.Equal(texts, input.PlayerResults.Select(r => r.ScoreDisplayText));
        Assert.Equal(order.Select(i => durations[i]), input.PlayerResults.Select(r => r.Score));
        Assert.Equal(order.Select(i => i == 0 ? 2 : 0), input.PlayerResults.Select(r => r.CountAnswerTrue));
        Assert.Equal(order.Select(i => i == 0), input.PlayerResults.Select(r => r.IsMine));
        Assert.Equal(order.Select(i => seats[i].CarId), input.PlayerResults.Select(r => r.CharacterId));
        // Three answers given, two of them right.
        Assert.Equal((3, 2, 0L, true), (input.CountAnswer, input.CountAnswerTrue, (long)input.Duration, input.IsOfflineGame));
        Assert.Equal(rate, input.AnswerRate, 3);
        // offline nothing is submitted
        Assert.Equal(queued, BackendController.Instance.QueuedScoreCount);
    }

    [Fact]
    public void the_last_crossing_sends_the_end_after_2_5_s_and_the_results_follow_2_s_after_it()
    {
        var manager = race.StartRace();
        var crossings = new List<(int Seat, float At)>();
        var ends = new List<float>();
        G.Get<IMessageBroker>().Subscribe<ReachFinishLineInternalMessage>(manager.Node, m => crossings.Add((m.PlayerIndex, Time.GameTime)));
        using var listening = G.Network.MessageObservable.Where(e => e.Code == (byte)MsgIds.EndMatch).Subscribe(_ => ends.Add(Time.GameTime));
        // Converts the match's millisecond start time to game time, so it can be compared with the
        // crossings: at game time 50 with 4000 ms elapsed, the race began at 46.
        var startedAt = Time.GameTime - (Utils.UnixTimestampInMilliseconds() - manager.StartTime) / 1000f;

        // the local car leads the others by more than three units as it crosses
        race.PlaceBeforeLine(1f, 6f, 12f, 20f);
        // Only the local car has crossed at this point, so the checks below show what its own
        // finish does while the others still drive.
        Assert.True(G.Game.StepUntil(() => crossings.Count == 1, 2f));
        Assert.Equal(0, crossings[0].Seat);
        Assert.False(G.Ui.Layer.GetView<RacingInGameLayer>()!.Node.ActiveSelf);
        Assert.True(manager.stage!.newcameraController!.isFinished);
        Assert.Contains(Played, p => p.Clip == "first_place");

        Assert.True(G.Game.StepUntil(() => ends.Count == 1, 10f), "no end message");
        Assert.Equal([0, 1, 2, 3], crossings.Select(c => c.Seat));
        // The delay counts from the last crossing, not the first, with 0.05 s allowed for the
        // frame step.
        Assert.InRange(ends[0] - crossings[^1].At, 2.45f, 2.55f);
        for (var seat = 0; seat < 4; seat++)
            Assert.InRange(manager.Seats[seat].Duration / 1000f, crossings[seat].At - startedAt - 0.05f, crossings[seat].At - startedAt + 0.05f);

        // Just short of the 2 s wait the results must still be closed; the range below then bounds
        // the opening from the other side.
        G.Game.StepSeconds(1.9f);
        Assert.Null(G.Ui.Layer.GetView<EndGameLayer>());
        var input = WaitForResults();
        Assert.InRange(Time.GameTime - ends[0], 2f, 2.5f);
        Assert.Equal(manager.Seats[0].Duration, input.PlayerResults.Single(r => r.IsMine).Score);

        // neither watchdog fires, and no second end goes out
        G.Game.StepSeconds(16f);
        // The subscription is still listening after the extra 16 s, so a late repeat of the end
        // would have added a second entry.
        Assert.Single(ends);
        Assert.Null(G.Ui.Popup.GetView<InfoPopup>());
    }

    [Fact]
    public void a_lost_connection_mid_race_unloads_the_racing_scene_and_logs_its_cause()
    {
        race.StartRace();
        G.Game.StepSeconds(2f);
        // Publishing the internal message reproduces the loss without a real connection; the few
        // steps after it let the scene unload.
        G.Get<IMessageBroker>().Publish(new InternalDisconnectMessage { Cause = global::Sumtopia.Online.Rooms.DisconnectCause.ConnectionLost });
        G.Game.Step(3);
        Assert.Null(G.Game.Scenes.GetSceneByName(RacingInGameScene.Name));
        Assert.Null(G.Game.Find<PlayerController>(includeInactive: true));
        Assert.Contains(G.LogLines, l => l == "HandleInternalDisconnectMessage ConnectionLost");
    }

    public static TheoryData<bool, string[]> SoundSettings => new()
    {
        { true, ["racing", "answer_right", "answer_wrong"] },
        { false, [] },
    };

    [Theory]
    [MemberData(nameof(SoundSettings))]
    public void the_music_and_the_answer_clips_play_only_while_sound_and_music_are_on(bool on, string[] clips)
    {
        // Both switches are set before the race starts, because the music starts with it and would
        // otherwise follow the old values.
        Config.isSound = on;
        Config.isMusic = on;
        var before = Played.Count;
        race.StartRace();
        race.Answer(right: true);
        race.Answer(right: false);
        var names = Played.Skip(before).Select(p => p.Clip).ToList();
        // Distinct keeps the order of first appearance, so this also checks that the music comes
        // before the answer clips, while clips with other names are ignored.
        Assert.Equal(clips, names.Where(n => n is "racing" or "answer_right" or "answer_wrong").Distinct());
        Assert.Equal(on, Played.Skip(before).Any(p => p.Clip == "racing" && p.Loop));
    }
}
