/*
 * Exercises Resources against real files in a temporary folder: text, bytes, JSON records,
 * asynchronous loads, and a custom loader with caching and release. Resources.Root is static, so
 * the constructor points it at the folder and Dispose puts the earlier value back. Tests then load
 * by path relative to that root, without the extension.
 */
namespace Sumtopia.Engine.Tests;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the test changed it.
    /// </summary>
    private readonly string oldRoot = Resources.Root;

    public ResourcesTests()
    {
        Resources.Root = folder.Path;
        Directory.CreateDirectory(folder.File("Configs"));
        // The trailing comma and the comment must both be tolerated, and the lower-case names must
        // match the record's properties. The line break ends the comment, so the closing brace
        // still counts.
        File.WriteAllText(folder.File("Configs/GameConfig.json"), "{ \"roundSeconds\": 120, \"modes\": [\"racing\", \"tower\"], // comment\n }");
        // Stops where a value should follow, so the file exists but cannot be parsed.
        File.WriteAllText(folder.File("Configs/Broken.json"), "{ \"roundSeconds\": ");
        File.WriteAllText(folder.File("greeting.txt"), "xin chào");
        File.WriteAllBytes(folder.File("blob.bin"), [1, 2, 3]);
        File.WriteAllText(folder.File("shape.shape"), "circle");
    }

    public void Dispose()
    {
        // The root is restored before the folder goes, so it does not point at a deleted
        // directory.
        Resources.Root = oldRoot;
        folder.Dispose();
    }

    public sealed record GameConfig(int RoundSeconds, string[] Modes);

    private sealed class Shape(string kind)
    {
        public string Kind { get; } = kind;
    }

    [Fact]
    public void Text_bytes_and_json_records_load_by_path_without_extension()
    {
        Assert.Equal("xin chào", Resources.LoadText("greeting"));
        Assert.Equal([1, 2, 3], Resources.LoadBytes("blob"));
        var config = Resources.LoadJson<GameConfig>("Configs/GameConfig");
        Assert.Equal(120, config.RoundSeconds);
        Assert.Equal(["racing", "tower"], config.Modes);
        Assert.True(Resources.Exists("Configs/GameConfig"));
        Assert.False(Resources.Exists("Configs/Missing"));
    }

    [Theory]
    [InlineData("Configs/Missing", typeof(FileNotFoundException))]
    [InlineData("Configs/Broken", typeof(InvalidDataException))]
    [InlineData("../outside", typeof(ArgumentException))]
    public void Bad_paths_and_bad_records_fail_with_a_clear_error(string path, Type expected)
    {
        var error = Record.Exception(() => Resources.LoadJson<GameConfig>(path));
        // IsType wants exactly this type: a derived exception fails, and so does null when nothing
        // was thrown.
        Assert.IsType(expected, error);
    }

    [Fact]
    public async Task Async_loads_give_the_same_results()
    {
        Assert.Equal("xin chào", await Resources.LoadAsync<string>("greeting"));
        Assert.Equal(120, (await Resources.LoadAsync<GameConfig>("Configs/GameConfig")).RoundSeconds);
    }

    [Fact]
    public async Task Registered_loader_is_cached_and_released_when_nothing_holds_the_asset()
    {
        var loads = 0;
        var released = new List<string>();
        Resources.RegisterLoader(path =>
        {
            loads++;
            return new Shape(File.ReadAllText(path));
        }, shape =>
        {
            // The release callback captures only the text. Capturing the shape itself would keep
            // it reachable, and it could never be found unused.
            var kind = shape.Kind;
            return () => released.Add(kind);
        }, ".shape");

        // Loads happen in a helper so no stack slot of this method keeps the asset alive.
        var holder = new List<Shape>();
        LoadInto(holder);
        LoadInto(holder);
        Assert.True(FirstTwoSame(holder));
        Assert.Equal(1, loads);

        // The list still holds the shape, so nothing may be unloaded, and the next load must come
        // from the cache.
        Assert.Equal(0, await Resources.UnloadUnusedAssets());
        Assert.Empty(released);
        LoadInto(holder);
        Assert.Equal(1, loads);

        // With the last references gone, one asset is released, and loading it again has to read
        // the file a second time.
        holder.Clear();
        Assert.Equal(1, await Resources.UnloadUnusedAssets());
        Assert.Equal(["circle"], released);
        LoadInto(holder);
        Assert.Equal(2, loads);
    }

    /// <summary>
    /// Inlining would put the loaded reference into the calling test, where it could outlive the
    /// cleared list.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void LoadInto(List<Shape> holder) => holder.Add(Resources.Load<Shape>("shape"));

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool FirstTwoSame(List<Shape> holder) => ReferenceEquals(holder[0], holder[1]);
}
