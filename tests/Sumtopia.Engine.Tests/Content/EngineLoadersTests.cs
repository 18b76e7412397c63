/*
 * Loads sprites, textures, sounds and fonts through Resources and checks their values, their
 * errors and when their GPU copies are freed. Resources is static, so the constructor points its
 * root at a temp folder and Dispose puts the old root back. Shipped copies a real asset to a path
 * used by no other test, which keeps cached assets from leaking between tests. The release tests
 * mark a texture as uploaded to a ReleaseRecorder, drop the last reference and see what gets
 * freed.
 */
using Sumtopia.Engine.Tests.Support;
using System.Numerics;
using System.Runtime.CompilerServices;
using Sumtopia.Engine.Audio;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Text;

namespace Sumtopia.Engine.Tests.Content;

public sealed class EngineLoadersTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still reads the root that was
    /// set before the test.
    /// </summary>
    private readonly string oldRoot = Resources.Root;

    public EngineLoadersTests()
    {
        EngineLoaders.Register();
        Resources.Root = folder.Path;
    }

    public void Dispose()
    {
        // leave nothing cached for tests that count what an unload releases
        Resources.UnloadUnusedAssets().GetAwaiter().GetResult();
        Resources.Root = oldRoot;
        folder.Dispose();
    }

    /// <summary>Copies a shipped file (128x128 for the button) under a fresh resource path of this test.</summary>
    private string Shipped(string shippedFile, string extension)
    {
        // The GUID makes sure the path is not cached yet. The returned path has no extension,
        // because Resources.Load is called without one.
        var path = "Loaders" + Guid.NewGuid().ToString("N") + "/asset";
        Directory.CreateDirectory(Path.GetDirectoryName(folder.File(path))!);
        File.Copy(Path.Combine(ShippedResources.Root, shippedFile), folder.File(path + extension));
        return path;
    }


    /// <summary>
    /// The sidecar values end up in the order left, bottom, right, top, which the four different
    /// numbers of the second row make visible. In the third row 64 + 64 fills the 128-pixel width
    /// exactly, which is still allowed. Without a sidecar the border is zero.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0, 0, 0)]
    [InlineData("""{ "left": 40, "top": 30, "right": 20, "bottom": 10 }""", 40, 10, 20, 30)]
    [InlineData("""{ "left": 64, "top": 0, "right": 64, "bottom": 128 }""", 64, 128, 64, 0)]
    public void A_sprite_takes_its_nine_slice_border_from_the_sidecar(string? sidecar, float left, float bottom, float right, float top)
    {
        var path = Shipped("UI/button_orange.png", ".png");
        if (sidecar != null) File.WriteAllText(folder.File(path + ".slice.json"), sidecar);

        var sprite = Resources.Load<Sprite>(path);

        Assert.Equal(new Vector4(left, bottom, right, top), sprite.Border);
        Assert.Equal(new Rect(0, 0, 128, 128), sprite.Region);
        Assert.Equal(path, sprite.Name);
    }

    /// <summary>
    /// Borders may not be negative or overlap: 100 + 40 and 90 + 90 both pass 128. Values of the
    /// wrong type and text that is not JSON must end in the same exception type, with the sidecar
    /// named.
    /// </summary>
    [Theory]
    [InlineData("""{ "left": -1, "top": 0, "right": 0, "bottom": 0 }""")]
    [InlineData("""{ "left": 100, "top": 0, "right": 40, "bottom": 0 }""")]
    [InlineData("""{ "left": 0, "top": 90, "right": 0, "bottom": 90 }""")]
    [InlineData("""{ "left": "wide" }""")]
    [InlineData("left=40")]
    public void A_broken_sidecar_fails_naming_its_file(string sidecar)
    {
        var path = Shipped("UI/button_orange.png", ".png");
        File.WriteAllText(folder.File(path + ".slice.json"), sidecar);

        var error = Assert.Throws<InvalidDataException>(() => Resources.Load<Sprite>(path));
        Assert.Contains(".slice.json", error.Message);
    }

    [Fact]
    public void A_sprite_shares_the_cached_texture_of_its_picture()
    {
        var path = Shipped("UI/button_orange.png", ".png");
        var sprite = Resources.Load<Sprite>(path);
        var texture = Resources.Load<Texture>(path);

        // One path is loaded as two types, and both must lead to the same texture object, so the
        // picture is held only once.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal((128, 128), (texture.Width, texture.Height));
        // Four bytes per pixel.
        Assert.Equal(128 * 128 * 4, texture.Pixels!.Length);
    }

    [Fact]
    public async Task Unloading_frees_the_gpu_copy_once_nothing_holds_the_texture()
    {
        var path = Shipped("UI/button_orange.png", ".png");
        var backend = new ReleaseRecorder();
        var holder = new List<Sprite>();
        // The sprite is loaded in a separate method so that no local or temporary here keeps it
        // alive. The list is then its only holder in the test.
        LoadUploaded(path, backend, holder);

        await Resources.UnloadUnusedAssets();
        Assert.Empty(backend.Released);

        // Nothing releases the texture explicitly; dropping the last reference is what makes the
        // next unload free it.
        holder.Clear();
        await Resources.UnloadUnusedAssets();
        Assert.Equal(["gpu " + path], backend.Released);
    }

    /// <summary>
    /// Both rows run the same scene change, so the setting on the host is the only thing that
    /// decides whether the picture is freed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_host_that_releases_unused_assets_frees_a_closed_screens_pictures_after_the_scene_change(bool releases)
    {
        var path = Shipped("UI/button_orange.png", ".png");
        var backend = new ReleaseRecorder();
        using var game = new Testing.HeadlessGame();
        game.Host.ReleasesUnusedAssets = releases;
        game.Open("Screen", scene => ShowUploaded(scene, path, backend));
        game.Step(3);
        Assert.Empty(backend.Released);

        game.Open("Next", _ => { });
        // Several frames are stepped because the release follows the scene change and need not
        // finish within the same frame.
        game.Step(3);

        Assert.Equal(releases ? ["gpu " + path] : [], backend.Released);
    }

    /// <summary>
    /// If this were inlined, its locals could live on in the caller's stack frame and keep the
    /// sprite reachable after the scene has closed.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ShowUploaded(Scene scene, string path, ReleaseRecorder backend)
    {
        var node = new Node("Picture");
        scene.Add(node);
        var sprite = Resources.Load<Sprite>(path);
        // Handle and Owner make the texture look uploaded, so unloading has something to hand back
        // to the recorder.
        sprite.Texture.Handle = "gpu " + path;
        sprite.Texture.Owner = backend;
        node.AddComponent<SpriteRenderer>().Sprite = sprite;
    }

    /// <summary>
    /// Kept out of line for the same reason as ShowUploaded: after the return only the holder list
    /// may refer to the sprite.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoadUploaded(string path, ReleaseRecorder backend, List<Sprite> holder)
    {
        var sprite = Resources.Load<Sprite>(path);
        // what a backend does when it first draws the texture
        sprite.Texture.Handle = "gpu " + path;
        sprite.Texture.Owner = backend;
        holder.Add(sprite);
    }

    [Theory]
    [InlineData("Sounds/button_click.wav", ".wav", 0.08f)]
    [InlineData("Music/home.ogg", ".ogg", 15f)]
    public void Sounds_load_with_their_length(string shippedFile, string extension, float seconds)
    {
        var path = Shipped(shippedFile, extension);
        var clip = Resources.Load<AudioClip>(path);
        // Compared to one decimal place, so the click's 0.08 s counts as 0.1 and small differences
        // in length pass.
        Assert.Equal(seconds, clip.Length, 1);
        Assert.NotEmpty(clip.Data);
    }

    [Fact]
    public void A_font_loads_with_its_metrics()
    {
        var path = Shipped("Fonts/Andika-Regular.ttf", ".ttf");
        var font = Resources.Load<Font>(path);
        // This letter lies outside basic Latin, so the check shows that the font covers more than
        // plain ASCII.
        Assert.True(font.HasGlyph('ạ'));
        Assert.Null(font.Fallback);
    }

    [Fact]
    public void A_missing_asset_fails_with_its_path()
    {
        var error = Assert.Throws<FileNotFoundException>(() => Resources.Load<Sprite>("UI/nothing_here"));
        Assert.Contains("UI/nothing_here", error.Message);
    }
}
