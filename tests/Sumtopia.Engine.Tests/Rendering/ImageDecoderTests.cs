/*
 * Feeds ImageDecoder hand-built PNG files, to check that oversized headers are refused and that a
 * small picture keeps its exact bytes. Png writes the signature and the IHDR, IDAT and IEND
 * chunks, Chunk frames each with its length and checksum, and Crc32 computes that checksum. The
 * header's size and the pixel data are passed separately, so a file can claim far more than it
 * holds.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Tests.Rendering;

public class ImageDecoderTests
{
    [Theory]
    [InlineData(100_000, 100_000)]
    [InlineData(ImageDecoder.MaxSide + 1, 1)]
    [InlineData(1, ImageDecoder.MaxSide + 1)]
    public void A_header_claiming_a_huge_picture_is_refused_before_decoding(int width, int height)
    {
        // Real pixel data where it is small enough, so only the size limit can refuse it.
        var png = (long)width * height <= 1 << 20 ? Png(width, height, new byte[width * height * 4]) : Png(width, height, [0, 0, 0, 0]);
        // The name given to Decode must appear in the message, so that the failing picture can be
        // found.
        var error = Assert.Throws<InvalidDataException>(() => ImageDecoder.Decode(png, "bomb"));
        Assert.Contains("bomb", error.Message);
    }

    [Fact]
    public void A_small_picture_decodes_to_its_pixels()
    {
        var texture = ImageDecoder.Decode(Png(1, 1, pixels: [10, 20, 30, 255]), "dot");
        Assert.Equal((1, 1), (texture.Width, texture.Height));
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, texture.Pixels);
    }

    private static byte[] Png(int width, int height, byte[] pixels)
    {
        var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);
        var raw = new MemoryStream();
        // The stream has to be disposed before raw is read, since that writes out the last
        // compressed block and the trailing checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // The minimum keeps a false header within the array: with a width of 100,000 and 4
            // bytes of data, a row is 4 bytes and the loop runs once.
            var rowBytes = Math.Min(pixels.Length, width * 4);
            for (var row = 0; row * rowBytes < pixels.Length; row++)
            {
                z.WriteByte(0); // no filter
                z.Write(pixels, row * rowBytes, rowBytes);
            }
        }
        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] body)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        output.Write(length);
        // The checksum covers the type and the body but not the length, so these two are joined
        // first.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        output.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        output.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        // PNG's CRC-32 starts with all bits set, takes the lowest bit first and is inverted at the
        // end.
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
