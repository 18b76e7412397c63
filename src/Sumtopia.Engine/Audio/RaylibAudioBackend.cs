/*
 * Decodes each clip on its first play, then gives every play a voice id tied to one alias of that
 * sound. TryOpen must succeed first, as it opens the device and is the only way to get an
 * instance. An alias stays reserved until Stop or Update frees its voice, and Update must run
 * regularly to restart loops and retire finished voices. Dispose unloads the sounds and closes the
 * device.
 */
using Raylib_cs;

namespace Sumtopia.Engine.Audio;

/// <summary>
/// raylib's audio device. Each clip is one decoded sound; overlapping plays use aliases of it (shared samples).
/// Looping voices are restarted when they run out.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private sealed class ClipSounds
    {
        public Sound Main;
        public readonly List<Sound> Aliases = new();
        /// <summary>
        /// Runs parallel to Aliases: the same index describes the same alias, so both lists must
        /// grow together.
        /// </summary>
        public readonly List<bool> AliasUsed = new();
    }

    private readonly Dictionary<int, (ClipSounds Clip, int Alias, bool Loop)> _voices = new();
    private readonly List<ClipSounds> _loaded = new();
    private readonly List<int> _ended = new();
    /// <summary>
    /// Incremented before use, so the first id is 1 and 0 stays free to mean no voice.
    /// </summary>
    private int _next;

    private RaylibAudioBackend() { }

    public bool IsSilent => false;

    /// <summary>Opens the device; null when there is none (the caller falls back to silence).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("no audio device: sounds are recorded, not played");
                return null;
            }
            return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"audio unavailable ({e.Message}): sounds are recorded, not played");
            return null;
        }
    }

    private ClipSounds Get(AudioClip clip)
    {
        // The decoded sound is cached on the clip itself, so later plays skip decoding.
        if (clip.Handle is ClipSounds cs) return cs;
        cs = new ClipSounds();
        var ext = "." + clip.Extension;
        fixed (byte* data = clip.Data)
        {
            // The native call reads a C string, so the extension needs its dot and a closing zero
            // byte, as in ".wav".
            var extBytes = System.Text.Encoding.ASCII.GetBytes(ext + "\0");
            fixed (byte* e = extBytes)
            {
                var wave = Raylib.LoadWaveFromMemory((sbyte*)e, data, clip.Data.Length);
                cs.Main = Raylib.LoadSoundFromWave(wave);
                // The sound has its own copy of the samples by now, so the wave can go.
                Raylib.UnloadWave(wave);
            }
        }
        clip.Handle = cs;
        _loaded.Add(cs);
        return cs;
    }

    public int Play(AudioClip clip, float volume, bool loop, bool oneShot)
    {
        var cs = Get(clip);
        int alias = -1;
        for (int i = 0; i < cs.Aliases.Count; i++)
        {
            // Both tests matter: a loop that has just run out is not playing, yet its voice still
            // owns the alias until Update restarts it.
            if (!cs.AliasUsed[i] && !Raylib.IsSoundPlaying(cs.Aliases[i])) { alias = i; break; }
        }
        // No free alias means the clip needs one more overlapping play; three at once leave three
        // aliases, reused afterwards.
        if (alias < 0)
        {
            cs.Aliases.Add(Raylib.LoadSoundAlias(cs.Main));
            cs.AliasUsed.Add(false);
            alias = cs.Aliases.Count - 1;
        }
        cs.AliasUsed[alias] = true;
        var s = cs.Aliases[alias];
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(s);
        int id = ++_next;
        _voices[id] = (cs, alias, loop);
        return id;
    }

    public void Stop(int voice)
    {
        // An id that was already freed or never given out is ignored, so callers may stop a voice
        // that has ended.
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Clip.Aliases[v.Alias]);
        v.Clip.AliasUsed[v.Alias] = false;
    }

    /// <summary>
    /// A finished sound still counts as playing until the next Update removes its voice.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Clip.Aliases[v.Alias], Math.Clamp(volume, 0f, 1f));
    }

    public void Update(float unscaledDeltaTime)
    {
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            var s = v.Clip.Aliases[v.Alias];
            if (Raylib.IsSoundPlaying(s)) continue;
            if (v.Loop) Raylib.PlaySound(s);
            else _ended.Add(id);
        }
        // Ended voices are removed after the walk, so the dictionary is not changed while it is
        // enumerated.
        foreach (var id in _ended)
        {
            if (_voices.Remove(id, out var v)) v.Clip.AliasUsed[v.Alias] = false;
        }
    }

    public void Dispose()
    {
        foreach (var cs in _loaded)
        {
            // Aliases share the main sound's samples, so they are unloaded before it, and the
            // device closes last.
            foreach (var a in cs.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.Main);
        }
        _loaded.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
