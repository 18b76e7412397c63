namespace Sumtopia.Engine.Audio;

/// <summary>
/// Plays nothing, but keeps every play and times voices by their clip's length, so "is playing" answers the
/// same as with a sound card. Used headless and when no audio device opens.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (AudioClip Clip, float Left, bool Loop)> _voices = new();
    private readonly List<int> _ended = new();
    private int _next;
    private float _clock;

    public bool IsSilent => true;

    public List<PlayedSound> Played { get; } = new();

    public int Play(AudioClip clip, float volume, bool loop, bool oneShot)
    {
        Played.Add(new PlayedSound(clip.Name, volume, loop, oneShot, _clock));
        int id = ++_next;
        _voices[id] = (clip, clip.Length, loop);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume) { }

    public void Update(float unscaledDeltaTime)
    {
        _clock += unscaledDeltaTime;
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Loop) continue;
            float left = v.Left - unscaledDeltaTime;
            if (left <= 0) _ended.Add(id);
            else _voices[id] = (v.Clip, left, v.Loop);
        }
        foreach (var id in _ended) _voices.Remove(id);
    }

    public void Dispose() => _voices.Clear();
}
