using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Audio;

namespace Sumtopia.Core.Services;

/// <summary>
/// Interface, answer, coin and end sounds on the effects source and the background tracks on the music source,
/// honouring the sound and music flags. Every third right answer in a row plays a special clip.
/// </summary>
public sealed class SoundManager : Behaviour
{
    private const float MusicVolume = 0.3f;

    public AudioSource? audioSound;
    public AudioSource? audioMusic;
    public AudioClip? soundButtonClick;
    public AudioClip? soundBasketBall_AnswerTrue;
    public AudioClip? soundBasketBall_AnswerFalse;

    /// <summary>Background tracks: 0 to 2 basketball, 3 climbing, 4 zombie.</summary>
    public AudioClip[] music_BG = [];

    public AudioClip? endsound1;
    public AudioClip? endsound2;
    public AudioClip? soundFirework;
    public AudioClip? soundTimeCountDown;

    /// <summary>Right-answer clips: 0 plain, the others special.</summary>
    public AudioClip[] right = [];

    public AudioClip? wrong;
    public AudioClip? showPopup;
    public AudioClip? collect;

    public int streak;

    public void PlaySoundButtonClick() => PlayEffect(soundButtonClick);

    public void PlaySoundBasketBall_AnswerTrue() => PlayEffect(soundBasketBall_AnswerTrue);

    public void PlaySoundBasketBall_AnswerFalse() => PlayEffect(soundBasketBall_AnswerFalse);

    public void PlaySoundFirework() => PlayEffect(soundFirework);

    public void PlaySoundTimeCountDown() => PlayEffect(soundTimeCountDown);

    public void HereComeTheCoin() => PlayEffect(showPopup);

    public void PlayCollectingSound()
    {
        if (!Config.isSound || audioSound == null) return;
        audioSound.Clip = collect;
        audioSound.Loop = true;
        audioSound.Play();
    }

    public void StopCollectingSound()
    {
        if (audioSound != null && audioSound.IsPlaying) audioSound.Stop();
    }

    public void PlayMusicBasketBall_BG()
    {
        streak = 0;
        if (Config.isMusic) PlayMusic(music_BG[GameRandom.Range(0, 3)]);
    }

    public void PlayMusicClimbing_BG()
    {
        streak = 0;
        if (Config.isMusic) PlayMusic(music_BG[3]);
    }

    public void PlayMusicZombie_BG()
    {
        streak = 0;
        if (Config.isMusic) PlayMusic(music_BG[4]);
    }

    /// <summary>Stops the track; with <paramref name="isAnotherEnd"/> plays the match-end jingle (silent when sound is off).</summary>
    public void StopMusic_BG(bool isAnotherEnd)
    {
        streak = 0;
        audioMusic?.Stop();
        if (isAnotherEnd && Config.isSound && endsound1 != null) audioMusic?.PlayOneShot(endsound1);
    }

    /// <summary>The end-of-match jingle (silent when sound is off).</summary>
    public void HereComeEndLayer()
    {
        if (audioSound == null) return;
        if (audioSound.IsPlaying) audioSound.Stop();
        if (Config.isSound && endsound2 != null) audioSound.PlayOneShot(endsound2);
    }

    public void ResetStreak() => streak = 1;

    /// <summary>
    /// Answer feedback; <paramref name="luckyNumber"/> is 0 wrong, 1 right, 2 right on a lucky question. A rank
    /// clip that is playing takes priority.
    /// </summary>
    public void PlaySoundAnswer(bool isRight, int luckyNumber)
    {
        if (!Config.isSound) return;
        if (RankController.ins is { } rank && rank.IsPlayingRankClip) return;
        if (!isRight)
        {
            streak = 0;
            PlayEffect(wrong);
            return;
        }
        if (luckyNumber != 2 && streak != 2)
        {
            streak++;
            PlayEffect(right.Length > 0 ? right[0] : null);
            return;
        }
        streak = 0;
        PlayEffect(right.Length > 1 ? right[GameRandom.Range(1, right.Length)] : null);
    }

    private void PlayEffect(AudioClip? clip)
    {
        if (Config.isSound && clip != null) audioSound?.PlayOneShot(clip);
    }

    private void PlayMusic(AudioClip clip)
    {
        if (audioMusic == null) return;
        audioMusic.Clip = clip;
        audioMusic.Volume = MusicVolume;
        audioMusic.Loop = true;
        audioMusic.Play();
    }
}
