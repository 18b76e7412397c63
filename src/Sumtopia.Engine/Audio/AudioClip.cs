/*
 * Holds a sound file's undecoded bytes and works out its playing time from the container headers
 * alone. The constructor normalizes the extension, which picks the WAV or Ogg reader, and
 * malformed input throws there, so no clip exists without a length. The backend later decodes the
 * bytes and keeps its result in the handle.
 */
using System.Buffers.Binary;

namespace Sumtopia.Engine.Audio;

/// <summary>A sound file (WAV or OGG). Its length is read from the file so silent playback can time it.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, byte[] data, string extension)
    {
        Name = name;
        Data = data;
        // Accepts ".WAV" as well as "wav"; the checks below and the backend rely on the dotless
        // lower-case form.
        Extension = extension.TrimStart('.').ToLowerInvariant();
        if (Extension is not ("wav" or "ogg")) throw new NotSupportedException($"audio clip '{name}': .{Extension} is not a supported format (wav, ogg)");
        Length = Extension == "wav" ? WavLength(data, name) : OggLength(data, name);
    }

    public static AudioClip Load(string path) =>
        new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), Path.GetExtension(path));

    public string Name { get; }
    public byte[] Data { get; }
    public string Extension { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>Backend-owned decoded sound.</summary>
    internal object? Handle { get; set; }

    private static float WavLength(byte[] d, string name)
    {
        if (d.Length < 12 || d[0] != 'R' || d[1] != 'I' || d[2] != 'F' || d[3] != 'F' || d[8] != 'W' || d[9] != 'A')
            throw new InvalidDataException($"audio clip '{name}' is not a RIFF/WAVE file");
        int byteRate = 0;
        long dataBytes = -1;
        for (int at = 12; at + 8 <= d.Length;)
        {
            var id = System.Text.Encoding.ASCII.GetString(d, at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at + 4));
            // The byte rate lies 8 bytes into the chunk's content, after the 8-byte chunk header,
            // hence 16.
            if (id == "fmt " && at + 16 <= d.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(at + 16));
            else if (id == "data") { dataBytes = Math.Min(size, d.Length - at - 8); break; }
            // Chunks are padded to an even size: a size of 5 moves on 14 bytes, 8 of header, 5 of
            // content and 1 of padding.
            at += 8 + (int)Math.Min(size + (size & 1), int.MaxValue - at - 8);
        }
        if (byteRate <= 0 || dataBytes < 0) throw new InvalidDataException($"audio clip '{name}' has no format or data chunk");
        return (float)dataBytes / byteRate;
    }

    private static float OggLength(byte[] d, string name)
    {
        // sample rate from the Vorbis identification header; the last page's granule position is the sample count
        int id = IndexOf(d, "\u0001vorbis"u8, 0);
        if (d.Length < 4 || d[0] != 'O' || d[1] != 'g' || d[2] != 'g' || d[3] != 'S' || id < 0 || id + 16 > d.Length)
            throw new InvalidDataException($"audio clip '{name}' is not an Ogg Vorbis file");
        // The rate follows the 7-byte signature, a 4-byte version and a 1-byte channel count; the
        // length check above keeps these 4 bytes in range.
        int rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(id + 12));
        if (rate <= 0) throw new InvalidDataException($"audio clip '{name}' has no sample rate");
        // Searching backwards meets the last page first. Starting 14 bytes from the end leaves
        // room for the marker and the 8-byte position at offset 6.
        for (int at = d.Length - 14; at >= 0; at--)
        {
            if (d[at] == 'O' && d[at + 1] == 'g' && d[at + 2] == 'g' && d[at + 3] == 'S')
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(at + 6));
                // A page on which no packet ends carries -1, so the search goes on to an earlier
                // page. 96000 samples at 48000 Hz give 2 s.
                if (granule > 0) return (float)granule / rate;
            }
        }
        return 0f;
    }

    private static int IndexOf(byte[] d, ReadOnlySpan<byte> pattern, int from)
    {
        // The span search counts from the slice's start, so the offset is added back unless
        // nothing was found.
        int i = d.AsSpan(from).IndexOf(pattern);
        return i < 0 ? -1 : i + from;
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
