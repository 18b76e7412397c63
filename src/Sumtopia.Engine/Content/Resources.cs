using System.Text.Json;

namespace Sumtopia.Engine;

/// <summary>
/// Game files under <see cref="Root"/>, named by path without extension ("Configs/GameConfig").
/// Loaded assets are cached until <see cref="UnloadUnusedAssets"/> releases the ones nothing holds any more.
/// </summary>
public static class Resources
{
    private static readonly string[] TextExtensions = [".txt", ".json", ".csv", ".xml", ".md", ".bytes"];
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, Loader> Loaders = [];
    private static readonly Dictionary<(Type, string), CacheEntry> Cache = [];

    /// <summary>JSON options for records: case-insensitive names, comments and trailing commas allowed.</summary>
    public static JsonSerializerOptions JsonOptions { get; } = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
    };

    /// <summary>The folder the paths are relative to; the Resources folder beside the game by default.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// Registers how to load T from a file with one of <paramref name="extensions"/> (".png"); the first matching file wins.
    /// </summary>
    public static void RegisterLoader<T>(Func<string, T> load, params string[] extensions) where T : class =>
        RegisterLoader(load, null, extensions);

    /// <summary>
    /// As <see cref="RegisterLoader{T}(Func{string, T}, string[])"/>, with <paramref name="releaseOf"/> giving, per asset, the action
    /// that frees what the collector cannot (a GPU texture). The action must not hold the asset itself.
    /// </summary>
    public static void RegisterLoader<T>(Func<string, T> load, Func<T, Action>? releaseOf, params string[] extensions) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        if (extensions.Length == 0) throw new ArgumentException("give at least one file extension", nameof(extensions));
        var normalized = extensions.Select(e => e.StartsWith('.') ? e : "." + e).ToArray();
        Func<object, Action>? release = releaseOf == null ? null : asset => releaseOf((T)asset);
        lock (Gate) Loaders[typeof(T)] = new Loader(path => load(path), release, normalized);
    }

    public static bool Exists(string path) => FindFile(path, null) != null;

    public static string LoadText(string path) => File.ReadAllText(Require(path, TextExtensions));

    public static byte[] LoadBytes(string path) => File.ReadAllBytes(Require(path, null));

    /// <summary>Reads a JSON record; throws <see cref="InvalidDataException"/> naming the file when it does not parse.</summary>
    public static T LoadJson<T>(string path)
    {
        var file = Require(path, [".json", ".txt"]);
        return ParseJson<T>(file, File.ReadAllText(file));
    }

    /// <summary>Loads through the loader registered for T (string and byte[] need none); cached by path.</summary>
    public static T Load<T>(string path) where T : class
    {
        var key = (typeof(T), Normalize(path));
        lock (Gate)
            if (Cache.TryGetValue(key, out var cached) && cached.Get() is T hit) return hit;

        T asset;
        Action? release = null;
        if (typeof(T) == typeof(string)) asset = (T)(object)LoadText(path);
        else if (typeof(T) == typeof(byte[])) asset = (T)(object)LoadBytes(path);
        else
        {
            Loader? loader;
            lock (Gate) Loaders.TryGetValue(typeof(T), out loader);
            if (loader == null) throw new InvalidOperationException($"no loader is registered for {typeof(T).Name}");
            var file = Require(path, loader.Extensions);
            asset = (T)loader.Load(file);
            release = loader.ReleaseOf?.Invoke(asset);
        }
        lock (Gate) Cache[key] = new CacheEntry(asset, release);
        return asset;
    }

    /// <summary>Reads the file off the game thread; text, bytes and JSON records parse there too. Other types load on the game thread.</summary>
    public static async Task<T> LoadAsync<T>(string path) where T : class
    {
        if (typeof(T) == typeof(string)) return (T)(object)await File.ReadAllTextAsync(Require(path, TextExtensions));
        if (typeof(T) == typeof(byte[])) return (T)(object)await File.ReadAllBytesAsync(Require(path, null));
        bool registered;
        lock (Gate) registered = Loaders.ContainsKey(typeof(T));
        if (registered) return Load<T>(path);
        return await LoadJsonAsync<T>(path);
    }

    public static async Task<T> LoadJsonAsync<T>(string path)
    {
        var file = Require(path, [".json", ".txt"]);
        var text = await File.ReadAllTextAsync(file);
        return ParseJson<T>(file, text);
    }

    /// <summary>Releases cached assets that nothing else references. Returns how many were released.</summary>
    public static Task<int> UnloadUnusedAssets()
    {
        List<CacheEntry> entries;
        lock (Gate)
        {
            entries = [.. Cache.Values];
            foreach (var entry in entries) entry.Weaken();
        }
        entries.Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var released = 0;
        lock (Gate)
        {
            foreach (var (key, entry) in Cache.ToArray())
            {
                if (entry.TryStrengthen()) continue;
                Cache.Remove(key);
                released++;
                if (entry.Release is { } release)
                {
                    try
                    {
                        release();
                    }
                    catch (Exception e)
                    {
                        Log.Error($"releasing {key.Item2}: {e}");
                    }
                }
            }
        }
        return Task.FromResult(released);
    }

    internal static int CachedCount
    {
        get
        {
            lock (Gate) return Cache.Count;
        }
    }

    private static T ParseJson<T>(string file, string text)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions) ?? throw new InvalidDataException($"{file} holds null");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file} is not a valid {typeof(T).Name}: {e.Message}", e);
        }
    }

    private static string Require(string path, string[]? extensions) =>
        FindFile(path, extensions) ?? throw new FileNotFoundException($"no resource '{path}' under {Root}", path);

    /// <summary>The file for a resource path: exact name first, then name plus the preferred extensions, then any extension.</summary>
    private static string? FindFile(string path, string[]? extensions)
    {
        var relative = Normalize(path);
        if (relative.Length == 0 || relative.Split('/').Any(part => part is ".." or "."))
            throw new ArgumentException($"'{path}' is not a resource path", nameof(path));
        var full = Path.Combine(Root, relative);
        if (File.Exists(full)) return full;
        if (extensions != null)
            foreach (var extension in extensions)
                if (File.Exists(full + extension)) return full + extension;
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder)) return null;
        var name = Path.GetFileName(full);
        string? best = null;
        foreach (var candidate in Directory.EnumerateFiles(folder, name + ".*"))
        {
            if (Path.GetFileNameWithoutExtension(candidate) != name) continue;
            if (extensions != null && !extensions.Contains(Path.GetExtension(candidate), StringComparer.OrdinalIgnoreCase)) continue;
            if (best == null || string.CompareOrdinal(candidate, best) < 0) best = candidate;
        }
        return best;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private sealed record Loader(Func<string, object> Load, Func<object, Action>? ReleaseOf, string[] Extensions);

    private sealed class CacheEntry(object asset, Action? release)
    {
        private object? strong = asset;
        private readonly WeakReference weak = new(asset);

        public Action? Release { get; } = release;

        public object? Get() => strong ?? weak.Target;

        public void Weaken() => strong = null;

        public bool TryStrengthen()
        {
            strong = weak.Target;
            return strong != null;
        }
    }
}
