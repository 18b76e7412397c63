/*
 * Builds sound objects in code instead of loading them from scene data: each method hangs a new
 * named node under the given parent, adds the component, fills its public fields and returns it.
 * Clips come from CoreAssets by path, and their place in an array decides when SoundManager plays
 * them.
 */
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Audio;

namespace Sumtopia.Core.Services;

/// <summary>The sound service of the main scene and the rank sounds of a mode's scene, with the shipped clips.</summary>
public static class SoundTemplates
{
    public static SoundManager AddSoundManager(Node parent)
    {
        var node = Child(parent, "SoundManager");
        var sound = node.AddComponent<SoundManager>();
        // Effects and music get separate sources, so stopping the looping coin sound or an effect
        // leaves the background track running.
        sound.audioSound = Child(node, "Effects").AddComponent<AudioSource>();
        sound.audioMusic = Child(node, "Music").AddComponent<AudioSource>();
        sound.soundButtonClick = CoreAssets.Clip("Sounds/button_click");
        sound.soundBasketBall_AnswerTrue = CoreAssets.Clip("Sounds/ball_score");
        sound.soundBasketBall_AnswerFalse = CoreAssets.Clip("Sounds/ball_bounce");
        // Order matters: SoundManager draws a basketball track from indexes 0 to 2 and reads
        // climbing at 3 and zombie at 4, so a track inserted earlier shifts those modes.
        sound.music_BG =
        [
            CoreAssets.Clip("Music/basketball"),
            CoreAssets.Clip("Music/basketball_2"),
            CoreAssets.Clip("Music/basketball_3"),
            CoreAssets.Clip("Music/climbing"),
            CoreAssets.Clip("Music/zombie"),
        ];
        sound.endsound1 = CoreAssets.Clip("Sounds/match_end");
        sound.endsound2 = CoreAssets.Clip("Sounds/finish");
        sound.soundFirework = CoreAssets.Clip("Sounds/firework");
        sound.soundTimeCountDown = CoreAssets.Clip("Sounds/countdown_tick");
        // Index 0 is the plain clip; a lucky question or the third right answer in a row draws
        // from index 1 up, so streak clips can be appended freely.
        sound.right =
        [
            CoreAssets.Clip("Sounds/answer_right"),
            CoreAssets.Clip("Sounds/streak_1"),
            CoreAssets.Clip("Sounds/streak_2"),
            CoreAssets.Clip("Sounds/streak_3"),
        ];
        sound.wrong = CoreAssets.Clip("Sounds/answer_wrong");
        sound.showPopup = CoreAssets.Clip("Sounds/popup");
        sound.collect = CoreAssets.Clip("Sounds/coin_collect_loop");
        return sound;
    }

    /// <summary>A rank controller for a mode's scene; the tower mode sets its team score sources after.</summary>
    public static RankController AddRankController(Node parent)
    {
        var node = Child(parent, "RankController");
        var rank = node.AddComponent<RankController>();
        rank.src = node.AddComponent<AudioSource>();
        rank.upgrade_clips = [CoreAssets.Clip("Sounds/rank_up"), CoreAssets.Clip("Sounds/first_place")];
        return rank;
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        return node;
    }
}
