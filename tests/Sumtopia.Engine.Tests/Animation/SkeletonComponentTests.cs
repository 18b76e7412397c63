/*
 * Takes the skeleton fixture through its whole use: loaded from files on disk, played by a world
 * component in a headless game, and drawn as a UI graphic whose quads a recording backend
 * captures. xUnit builds a new instance for each test, so the constructor and Dispose give every
 * test its own temp folder. WriteFixture fills that folder with the fixture's texts and a picture
 * that SolidPng encodes by hand. The component tests initialise a skeleton, step the game by a
 * known time and compare the result with numbers worked out from the fixture.
 */
using System.IO.Compression;
using System.Numerics;
using Sumtopia.Engine.Animation.Skeletal;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.Tests.Support;

namespace Sumtopia.Engine.Tests.Animation;

public sealed class SkeletonComponentTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skeleton-test-" + Guid.NewGuid().ToString("N"));

    public SkeletonComponentTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string WriteFixture()
    {
        var basePath = Path.Combine(folder, "dummy");
        File.WriteAllText(basePath + ".atlas.txt", SkeletonFixture.Atlas);
        File.WriteAllText(basePath + ".json", SkeletonFixture.Json);
        // The size equals the page size in the atlas text. That text calls its page parts.png, yet
        // only dummy.png exists here, so loading has to go by the base path.
        File.WriteAllBytes(basePath + ".png", SolidPng(64, 32));
        return basePath;
    }

    [Fact]
    public void Loads_the_three_files_with_the_page_texture_and_reports_a_missing_one()
    {
        var basePath = WriteFixture();
        // The body bone sits at y = 10 in the fixture, so a scale of 0.5 must bring it to 5.
        var data = SkeletonLoader.LoadFiles(basePath, scale: 0.5f);
        var page = data.Atlas.Pages[0].Texture!;
        Assert.Equal((64, 32), (page.Width, page.Height));
        Assert.Equal(5f, data.FindBone("body")!.Y);

        // The other two files stay in place, so the exception's file name can only come from the
        // atlas.
        File.Delete(basePath + ".atlas.txt");
        var e = Assert.Throws<FileNotFoundException>(() => SkeletonLoader.LoadFiles(basePath));
        Assert.EndsWith("dummy.atlas.txt", e.FileName, StringComparison.Ordinal);
    }

    [Fact]
    public void World_skeleton_animates_on_game_time_and_calls_back_on_completion()
    {
        using var game = new HeadlessGame(frameDelta: 0.1f);
        game.EmptyScene();
        var node = new Node("boat") { Transform = { Position = new Vector3(3, 0, 0) } };
        var skeleton = node.AddComponent<SkeletonAnimation>();
        skeleton.Initialize(SkeletonFixture.Load(), "lift", loop: false);
        var completed = new List<string>();
        skeleton.AnimationState!.Complete += entry =>
        {
            completed.Add(entry.Animation.Name);
            // The name check keeps the handler from restarting "wave" each time that loop
            // completes.
            if (entry.Animation.Name == "lift") skeleton.AnimationState.SetAnimation(0, "wave", loop: true);
        };

        // "lift" states no duration, so it ends at its last key, 0.4 s. Four frames of 0.1 s reach
        // that point.
        game.Step(4);
        Assert.Equal(["lift"], completed);
        Assert.Equal("wave", skeleton.AnimationState.GetCurrent(0)!.Animation.Name);

        Assert.True(skeleton.TryGetWorldBounds(out var min, out _));
        Assert.Equal(3f - 16f, min.X, 3); // the 32-wide body centred on the node
    }

    [Fact]
    public void Listeners_attached_right_after_initialising_hear_the_start()
    {
        using var game = new HeadlessGame(frameDelta: 0.1f);
        game.EmptyScene();
        var skeleton = new Node("tower").AddComponent<SkeletonAnimation>();
        skeleton.Initialize(SkeletonFixture.Load(), "wave", loop: false);
        Assert.Equal(0f, skeleton.Skeleton!.FindBone("arm")!.Rotation); // posed already
        var heard = new List<string>();
        skeleton.AnimationState!.Start += e => heard.Add("start:" + e.Animation.Name);

        // The listener was added after Initialize had already set the animation, so the start
        // event has to wait for this step to be heard.
        game.Step();
        Assert.Equal(["start:wave"], heard);
        // "wave" turns the arm by 90 degrees in 1 s, so one frame of 0.1 s gives 9.
        Assert.Equal(9f, skeleton.Skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void Ui_skeleton_draws_its_quads_around_the_rectangle_pivot()
    {
        using var ui = new UiScene(1920, 1080);
        var node = UiScene.Add(ui.Canvas.Node, "card", new Vector2(200, 200));
        var graphic = node.AddComponent<SkeletonGraphic>();
        graphic.PixelsPerUnit = 2f;
        graphic.Initialize(SkeletonFixture.Load(), "lift", loop: true); // moves only the arm
        var backend = (NullRenderBackend)Presentation.CurrentBackend!;
        // Recording has to be on before the step, because the quads are read from that frame's
        // drawing.
        backend.Record = true;
        ui.Game.Step();

        // The fixture is parsed from text with no picture, so quads without a texture are accepted
        // beside those of a 64-wide page.
        var quads = backend.Quads.Where(q => q.Texture?.Width == 64 || q.Texture == null).ToList();
        Assert.Equal(2, quads.Count); // body and arm
        var body = quads[0].Quad;
        // body 32x32 centred at (0, 10) skeleton units, doubled, around the screen centre (y down)
        Assert.Equal(960f - 32f, body.P0.X, 2);
        // The body covers y from -6 to 26 in skeleton units. At 2 pixels per unit with y pointing
        // down, its top is 540 - 26 × 2 = 488 and its bottom 540 + 6 × 2 = 552.
        Assert.Equal(540f - 52f, body.P0.Y, 2);
        Assert.Equal(960f + 32f, body.P2.X, 2);
        Assert.Equal(540f + 12f, body.P2.Y, 2);
    }

    /// <summary>
    /// The checksum PNG asks for on each chunk: CRC-32 with the reflected polynomial, starting from
    /// all ones and inverted at the end. It works bit by bit without a table, which is fast enough
    /// for a picture this small.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var i = 0; i < 8; i++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    private static byte[] SolidPng(int width, int height)
    {
        static void Chunk(BinaryWriter w, string kind, byte[] body)
        {
            var k = System.Text.Encoding.ASCII.GetBytes(kind);
            // PNG stores numbers big-endian while BinaryWriter writes little-endian, so the bytes
            // are swapped first.
            w.Write(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness((uint)body.Length));
            w.Write(k);
            w.Write(body);
            // The checksum covers the chunk type and the body but not the length.
            w.Write(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(Crc32([.. k, .. body])));
        }

        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte, and 0 means the pixels follow unfiltered. A
            // 64-wide row is therefore 1 + 64 × 4 = 257 bytes.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++) raw.Write([200, 100, 50, 255]);
        }
        var packed = new MemoryStream();
        // The zlib stream has to be disposed before packed is read, since disposing writes the
        // last block and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits per channel, and colour type 6 is RGBA. The last three header bytes stay 0:
        // deflate, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(w, "IHDR", header);
        Chunk(w, "IDAT", packed.ToArray());
        Chunk(w, "IEND", []);
        // BinaryWriter passes its bytes straight to the stream, so the picture is complete
        // although w is still open.
        return ms.ToArray();
    }
}
