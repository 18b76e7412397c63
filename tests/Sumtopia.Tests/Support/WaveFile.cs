/*
 * Turns the bytes of a RIFF/WAVE file into a record of format values and 16-bit samples, or throws
 * InvalidDataException with the given name in front. Parse checks the 12-byte header first, then
 * walks the chunks, keeping fmt and data and stepping over others. The two may come in either
 * order, and a repeated one replaces the earlier.
 */
using System.Buffers.Binary;
using System.Text;

namespace Sumtopia.Tests.Support;

/// <summary>A strict reader of RIFF/WAVE files: format chunk and 16-bit samples.</summary>
internal sealed record WaveFile(int Format, int Channels, int SampleRate, int BitsPerSample, short[] Samples)
{
    public static WaveFile Parse(byte[] bytes, string name)
    {
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
        {
            throw new InvalidDataException(name + ": not a RIFF/WAVE file");
        }

        // The RIFF size leaves out the first 8 bytes, so a 48-byte file must store 40.
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)) != bytes.Length - 8)
        {
            throw new InvalidDataException(name + ": RIFF size does not match the file");
        }

        int? format = null, channels = null, rate = null, bits = null;
        short[]? samples = null;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes, pos, 4);
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(pos + 4));
            var body = pos + 8;
            if (body + size > bytes.Length)
            {
                throw new InvalidDataException($"{name}: chunk {id} runs past the end");
            }

            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14));
            }
            else if (id == "data")
            {
                // Samples of all channels stay interleaved in one array, two bytes each.
                samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 2 * i));
                }
            }

            // Chunks are padded to an even length that their size leaves out: size 5 moves on by 8
            // + 6 bytes.
            pos = body + size + (size & 1);
        }

        if (format is null || samples is null)
        {
            throw new InvalidDataException(name + ": fmt or data chunk missing");
        }

        // The other three are set together with format, so checking format covers them.
        return new WaveFile(format.Value, channels!.Value, rate!.Value, bits!.Value, samples);
    }
}
