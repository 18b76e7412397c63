namespace Sumtopia.Engine.Audio;

/// <summary>Plays clips on voices identified by positive ids.</summary>
public interface IAudioBackend : IDisposable
{
    bool IsSilent { get; }

    int Play(AudioClip clip, float volume, bool loop, bool oneShot);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);

    /// <summary>Once per frame with real seconds (loops restart, finished voices are freed).</summary>
    void Update(float unscaledDeltaTime);
}
