/*
 * Keeps one voice for the clip and a list of voices for one-shots, all played by the current
 * presentation's audio backend. The backend is looked up on every call, and without one the calls
 * do nothing. Disabling the component stops all its voices.
 */
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Audio;

/// <summary>
/// Plays a clip (looping or not) and one-shots that overlap it; <see cref="IsPlaying"/> counts the one-shots.
/// Stop ends the clip and every running one-shot.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<int> _oneShots = new();
    /// <summary>
    /// Zero means no clip voice, which works because backend ids are positive. The id may outlive
    /// its voice, so IsPlaying asks the backend.
    /// </summary>
    private int _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            // Reaches the clip's voice only; running one-shots keep the volume they started with.
            if (_voice != 0) Backend?.SetVolume(_voice, Effective(1f));
        }
    }

    private static IAudioBackend? Backend => Presentation.Current?.Audio;

    /// <summary>
    /// A volume of 0.5 with a scale of 3 is capped at 1.
    /// </summary>
    private float Effective(float scale) => Mute ? 0f : Math.Clamp(_volume * scale, 0f, 1f);

    protected override void Awake() => Presentation.EnsureInstalled();

    public void Play()
    {
        var b = Backend;
        if (b == null || Clip == null) return;
        // Restarting ends the previous voice, so the clip never overlaps itself.
        if (_voice != 0) b.Stop(_voice);
        _voice = b.Play(Clip, Effective(1f), Loop, oneShot: false);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        var b = Backend;
        if (b == null || clip == null) return;
        // Dropping finished voices here keeps the list from growing with every one-shot.
        _oneShots.RemoveAll(v => !b.IsPlaying(v));
        _oneShots.Add(b.Play(clip, Effective(volumeScale), loop: false, oneShot: true));
    }

    public void Stop()
    {
        var b = Backend;
        if (b == null) return;
        if (_voice != 0) b.Stop(_voice);
        _voice = 0;
        foreach (var v in _oneShots) b.Stop(v);
        _oneShots.Clear();
    }

    public bool IsPlaying
    {
        get
        {
            var b = Backend;
            if (b == null) return false;
            if (_voice != 0 && b.IsPlaying(_voice)) return true;
            foreach (var v in _oneShots)
                if (b.IsPlaying(v)) return true;
            return false;
        }
    }

    protected override void OnDisable() => Stop();
}
