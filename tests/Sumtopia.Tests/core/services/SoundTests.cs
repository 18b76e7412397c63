/*
 * Checks which clips the sound manager and the rank controller play, when they stay silent and how
 * the two affect each other. The constructor builds a headless game with fresh settings and one
 * sound manager, and AddRank adds a rank controller tied to it. The silent audio backend records
 * each start, and tests compare the recorded clip names in order. The answer streak, the rank
 * source and the scripted random source carry state from call to call, so the order of calls
 * matters. A test steps the game clock whenever a clip has to end first.
 */
using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Audio;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core.Services;

/// <summary>
/// Config, GameRandom and Presentation.Current are static, so these tests must not run in parallel
/// with others that start a headless host.
/// </summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class SoundTests : IDisposable
{
    private readonly HeadlessGame game = new();
    private readonly SoundManager sound;
    /// <summary>
    /// Taken when the instance is created, before a test can put a scripted source in place, so
    /// Dispose has the real one to restore.
    /// </summary>
    private readonly IRandomSource previousRandom = GameRandom.Source;

    public SoundTests()
    {
        // a fresh state: sound and music on
        game.Host.InstallServices(s => s.AddSingleton(new ConfigState(new MemoryKeyValueStore())));
        Presentation.EnsureInstalled(game.Host);
        var scene = game.EmptyScene("Sound");
        sound = SoundTemplates.AddSoundManager(scene.Add(new Node("Audio")));
        game.Step();
    }

    public void Dispose()
    {
        GameRandom.Source = previousRandom;
        game.Dispose();
    }

    /// <summary>
    /// This is the backend's live list, not a copy, so clearing it in a test drops what was
    /// recorded so far.
    /// </summary>
    private List<PlayedSound> Played => ((SilentAudioBackend)Presentation.Current!.Audio).Played;

    private string[] Names() => Played.Select(p => p.Clip).ToArray();

    private RankController AddRank()
    {
        var rank = SoundTemplates.AddRankController(game.Scenes.ActiveScene!.Add(new Node("Mode")));
        // The sound manager is handed over before the step, so the controller does not run a frame
        // without it.
        rank.Construct(sound);
        game.Step();
        return rank;
    }

    [Fact]
    public void Sound_off_silences_every_sound()
    {
        Config.isSound = false;
        var rank = AddRank();
        sound.PlaySoundButtonClick();
        sound.PlaySoundAnswer(true, 1);
        sound.PlaySoundAnswer(false, 0);
        sound.HereComeTheCoin();
        sound.PlayCollectingSound();
        sound.PlaySoundTimeCountDown();
        sound.PlaySoundFirework();
        sound.PlaySoundBasketBall_AnswerTrue();
        sound.StopMusic_BG(true);
        sound.HereComeEndLayer();
        rank.RacingSound(3);
        rank.PlayFirstPlaceSound();
        rank.GetRankList1(new[] { 9, 1, 2, 3 });

        Assert.Empty(Played);
        // Switching sound off mutes the clips but not the bookkeeping: the place given to
        // RacingSound is still remembered.
        Assert.Equal(3, rank.oldRank);
    }

    [Fact]
    public void Sound_on_plays_each_clip_once()
    {
        sound.PlaySoundButtonClick();
        sound.HereComeTheCoin();
        sound.PlaySoundTimeCountDown();
        sound.PlaySoundFirework();
        sound.PlaySoundBasketBall_AnswerTrue();
        sound.PlaySoundBasketBall_AnswerFalse();

        Assert.Equal(["button_click", "popup", "countdown_tick", "firework", "ball_score", "ball_bounce"], Names());
        // Effects are one-shots, which sets them apart from the music tracks and the collecting
        // loop; those occupy their source until they are stopped.
        Assert.All(Played, p => Assert.True(p.OneShot));
    }

    [Fact]
    public void Music_off_starts_no_track_but_the_end_jingle_still_plays()
    {
        Config.isMusic = false;
        sound.PlayMusicBasketBall_BG();
        sound.PlayMusicClimbing_BG();
        sound.PlayMusicZombie_BG();
        Assert.Empty(Played);

        // The end jingle obeys the sound setting, not the music setting. With false the call only
        // stops the track, so the next check still finds a single clip.
        sound.StopMusic_BG(true);
        Assert.Equal(["match_end"], Names());
        sound.StopMusic_BG(false);
        Assert.Single(Played);
    }

    [Theory]
    [InlineData(0, "basketball")]
    [InlineData(1, "basketball_2")]
    [InlineData(2, "basketball_3")]
    public void Background_tracks_loop_quietly(int pick, string basketballTrack)
    {
        GameRandom.Source = new CyclingRandom(pick);
        sound.PlayMusicBasketBall_BG();
        sound.PlayMusicClimbing_BG();
        sound.PlayMusicZombie_BG();

        Assert.Equal([basketballTrack, "climbing", "zombie"], Names());
        // The volume is a float, so 0.3 is compared with a small tolerance.
        Assert.All(Played, p => Assert.True(p.Loop && !p.OneShot && Math.Abs(p.Volume - 0.3f) < 1e-6));
        // The upper bound is excluded, so the draw gives 0, 1 or 2 and picks one of the three
        // basketball tracks; 1 plays basketball_2.
        Assert.Equal((0, 3), ((CyclingRandom)GameRandom.Source).Asked[0]);
        Assert.True(sound.audioMusic!.IsPlaying);
        // The tracks play on the music source, and stopping with false silences it without a
        // jingle.
        sound.StopMusic_BG(false);
        Assert.False(sound.audioMusic.IsPlaying);
    }

    [Fact]
    public void basketball_has_three_tunes_of_its_own_and_the_match_end_jingle_is_not_the_start_whistle()
    {
        // Compared by content: a copy of another mode's file under a new name would still be the same tune.
        var basketball = sound.music_BG.Take(3).ToArray();
        // The first three entries of music_BG must be the basketball tunes and the rest belong to
        // other modes, so inserting a track at the front breaks both this split and the random
        // pick.
        var otherTunes = new[] { "home", "racing", "fishing", "tower" }.Select(n => CoreAssets.Clip("Music/" + n))
            .Concat(sound.music_BG.Skip(3)).ToArray();

        for (var i = 0; i < basketball.Length; i++)
        {
            // Starting at i + 1 compares each pair once and does not compare a tune with itself.
            for (var j = i + 1; j < basketball.Length; j++)
                Assert.False(basketball[i].Data.AsSpan().SequenceEqual(basketball[j].Data), $"{basketball[i].Name} = {basketball[j].Name}");
            Assert.All(otherTunes, other => Assert.False(basketball[i].Data.AsSpan().SequenceEqual(other.Data), $"{basketball[i].Name} = {other.Name}"));
        }
        var whistle = CoreAssets.Clip("Sounds/start_whistle");
        Assert.False(sound.endsound1!.Data.AsSpan().SequenceEqual(whistle.Data));
        Assert.False(sound.endsound1.Data.AsSpan().SequenceEqual(sound.endsound2!.Data));
    }

    [Fact]
    public void Every_third_right_answer_in_a_row_is_special()
    {
        GameRandom.Source = new CyclingRandom(2);
        // The third right answer plays a streak clip and restarts the count, so the fourth is
        // plain. The wrong answer then clears that 1, and three more right answers are needed
        // before the next streak clip.
        bool[] answers = [true, true, true, true, false, true, true, true];
        foreach (var right in answers) sound.PlaySoundAnswer(right, right ? 1 : 0);

        Assert.Equal(
            ["answer_right", "answer_right", "streak_2", "answer_right", "answer_wrong", "answer_right", "answer_right", "streak_2"],
            Names());
        // The streak clip number is drawn from 1 to 3, with 4 excluded; the scripted 2 gives
        // streak_2.
        Assert.Equal((1, 4), ((CyclingRandom)GameRandom.Source).Asked[0]);
    }

    [Fact]
    public void A_lucky_answer_is_special_at_once_and_restarts_the_count()
    {
        GameRandom.Source = new CyclingRandom(1);
        sound.PlaySoundAnswer(true, 1);
        // A second argument of 2 makes the answer special although the count is only at its second
        // step. The count restarts from zero, so the streak clip returns on the third ordinary
        // answer after it, not sooner.
        sound.PlaySoundAnswer(true, 2);
        sound.PlaySoundAnswer(true, 1);
        sound.PlaySoundAnswer(true, 1);
        sound.PlaySoundAnswer(true, 1);
        Assert.Equal(["answer_right", "streak_1", "answer_right", "answer_right", "streak_1"], Names());
    }

    [Fact]
    public void After_reset_streak_the_second_right_answer_is_special()
    {
        GameRandom.Source = new CyclingRandom(3);
        // ResetStreak sets the count to 1, not 0, so the second right answer already reaches
        // three.
        sound.ResetStreak();
        sound.PlaySoundAnswer(true, 1);
        sound.PlaySoundAnswer(true, 1);
        Assert.Equal(["answer_right", "streak_3"], Names());

        sound.PlayMusicZombie_BG(); // every music start resets the count
        Played.Clear();
        sound.PlaySoundAnswer(true, 1);
        sound.PlaySoundAnswer(true, 1);
        // Two plain answers show that starting music sets the count to 0; had it been set to 1,
        // the second would have played a streak clip.
        Assert.Equal(["answer_right", "answer_right"], Names());
    }

    [Fact]
    public void A_rank_clip_that_is_playing_silences_answers()
    {
        var rank = AddRank();
        // The first score is the player's own. 10 beats all three others, which is place 3, the
        // top one.
        rank.GetRankList1(new[] { 10, 1, 2, 3 });
        Assert.Equal(["first_place"], Names());

        // Neither a right nor a wrong answer is heard while the rank clip runs, so first_place
        // stays the only entry.
        sound.PlaySoundAnswer(true, 1);
        sound.PlaySoundAnswer(false, 0);
        Assert.Single(Played);

        game.StepSeconds(5f); // the clip ends
        sound.PlaySoundAnswer(true, 1);
        Assert.Equal(["first_place", "answer_right"], Names());
    }

    /// <summary>
    /// The place is the number of other scores strictly below the first one, from 0 for last to 3
    /// for first. With 5, 5, 3, 1 only 3 and 1 are lower, so the place is 2. Place 3 has its own
    /// clip, a smaller gain plays rank_up, and staying at the initial 0 plays nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 5, 3, 1 }, 2, "rank_up")] // ties count as the lower place
    [InlineData(new[] { 6, 5, 3, 1 }, 3, "first_place")]
    [InlineData(new[] { 0, 5, 3, 1 }, 0, null)]
    [InlineData(new[] { 3, 5, 3, 1 }, 1, "rank_up")]
    public void Place_among_four_scores(int[] scores, int place, string? clip)
    {
        var rank = AddRank();
        rank.GetRankList1(scores);
        Assert.Equal(place, rank.currentRank);
        // The previous place catches up within the same call, so the next list is compared with
        // this one.
        Assert.Equal(place, rank.prevRank);
        Assert.Equal(clip == null ? [] : [clip], Names());
    }

    [Fact]
    public void Only_an_improved_place_is_heard()
    {
        var rank = AddRank();
        rank.GetRankList1(["3", "x", "1", "9"]); // "x" counts as 0: place 2
        Assert.Equal(2, rank.currentRank);
        // Lets rank_up finish, so the silence that follows comes from the place and not from a
        // clip still playing.
        game.StepSeconds(5f);
        rank.GetRankList1(new List<string> { "0", "1", "2", "3" });
        // The list before this one dropped the place from 2 to 0 without a sound. Now 1 only ties
        // the lowest score, which does not raise the place, so there is still nothing to hear.
        rank.GetRankList1(new List<string> { "1", "1", "2", "3" });
        Assert.Equal(["rank_up"], Names());
    }

    [Fact]
    public void Tower_compares_the_team_scores_every_frame()
    {
        var rank = AddRank();
        rank.player_score = NewLabel("0");
        rank.enemy_score = NewLabel("2");
        // Switched on only after both labels are set, because from then on each frame reads their
        // text.
        rank.isTowerAttack = true;
        game.Step(3);
        Assert.Equal(0, rank.currentRank);
        Assert.Empty(Played);

        rank.player_score.Text = "3";
        game.Step();
        // With two teams there is no middle ground: leading 3 to 2 jumps straight from 0 to 3, the
        // first place.
        Assert.Equal(3, rank.currentRank);
        Assert.Equal(["first_place"], Names());

        rank.player_score.Text = "2"; // a tie keeps the place
        game.Step(2);
        Assert.Equal(3, rank.currentRank);
        Assert.Single(Played);
    }

    [Fact]
    public void Racing_sound_plays_on_an_improved_place_and_resets_the_streak()
    {
        var rank = AddRank();
        rank.RacingSound(1);
        // Playing the clip also resets the streak, and the reset value is 1.
        Assert.Equal(1, sound.streak);
        // RacingSound ignores calls while a rank clip is playing, so the clip has to end before
        // the next place can count.
        game.StepSeconds(5f);
        rank.RacingSound(1);
        // Repeating place 1 and falling to 0 are both silent; the next clip comes only with the
        // rise to 3.
        rank.RacingSound(0);
        game.StepSeconds(5f);
        rank.RacingSound(3);
        Assert.Equal(["rank_up", "first_place"], Names());
        Assert.Equal(3, rank.oldRank);

        // While a rank clip plays nothing changes.
        rank.RacingSound(0);
        Assert.Equal(3, rank.oldRank);
    }

    [Fact]
    public void First_place_sound_interrupts_the_rank_source()
    {
        var rank = AddRank();
        // Only the 1 is below 2, so this is place 1 and starts rank_up.
        rank.GetRankList1(new[] { 2, 1, 3, 4 });
        // Called without waiting: unlike RacingSound, this method is not held back by the clip
        // that is still running.
        rank.PlayFirstPlaceSound();
        Assert.Equal(["rank_up", "first_place"], Names());
        Assert.True(rank.src!.IsPlaying);
    }

    [Fact]
    public void Collecting_loops_on_the_effects_source_and_the_end_jingle_stops_it()
    {
        sound.PlayCollectingSound();
        // The collecting clip loops, so it goes on until it is stopped explicitly or another clip
        // takes over its source.
        Assert.True(Played[0] is { Clip: "coin_collect_loop", Loop: true, OneShot: false });
        sound.StopCollectingSound();
        Assert.False(sound.audioSound!.IsPlaying);

        sound.PlayCollectingSound();
        sound.HereComeEndLayer();
        Assert.Equal("finish", Played[^1].Clip);
        Assert.True(sound.audioSound.IsPlaying);
        // The finish clip uses the same source as the loop. If the loop were still set, the source
        // would be playing after ten seconds; its silence proves that the loop was ended.
        game.StepSeconds(10f);
        Assert.False(sound.audioSound.IsPlaying);
    }

    /// <summary>
    /// The rank controller reads scores from label text, so a test changes the standing just by
    /// setting Text on the label returned here.
    /// </summary>
    private Label NewLabel(string text)
    {
        var node = game.Scenes.ActiveScene!.Add(new Node("Score", new RectTransform()));
        var label = node.AddComponent<Label>();
        label.Text = text;
        return label;
    }
}
