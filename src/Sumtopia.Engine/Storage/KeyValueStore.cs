/*
 * Keeps int, float and string settings in one in-memory dictionary and copies them to disk only
 * when Save is called. The constructor loads the file before callers can reach the object, so Load
 * and its helpers touch the values without a lock. After that the getters, setters and deletes
 * hold gate, while Save holds saveGate for the whole write and gate only for a snapshot. A key has
 * one entry whatever its kind, so setting it with another kind replaces the earlier value.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sumtopia.Engine;

/// <summary>
/// Settings in one JSON file. <see cref="Save"/> writes a temp file and renames it over the old one, so a crash
/// leaves either the old or the new file whole. A file that cannot be read is moved aside, logged, and the store starts empty.
/// </summary>
public sealed class KeyValueStore : IKeyValueStore
{
    public const string DefaultFileName = "settings.json";

    /// <summary>
    /// Guards values once the constructor is done. Where both locks are needed, saveGate is taken
    /// first, and gate is not held during disk work.
    /// </summary>
    private readonly object gate = new();
    // Saves share one temp file: one at a time, or one truncates the temp file another is renaming into place.
    private readonly object saveGate = new();
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly IClock clock;

    private enum Kind { Int, Float, String }

    /// <summary>
    /// Only the field that matches Kind holds the setting; the others are filled with 0 or null.
    /// </summary>
    private readonly record struct Value(Kind Kind, int Int, float Float, string? String);

    public KeyValueStore(string filePath, IClock? clock = null)
    {
        FilePath = Path.GetFullPath(filePath);
        this.clock = clock ?? SystemClock.Instance;
        Load();
    }

    /// <summary>The store of the game: settings.json in the data folder.</summary>
    public static KeyValueStore Open(string dataFolder, IClock? clock = null) => new(Path.Combine(dataFolder, DefaultFileName), clock);

    public string FilePath { get; }

    /// <summary>
    /// Sits beside the target so that the final move is a rename, not a copy between volumes.
    /// </summary>
    private string TempPath => FilePath + ".tmp";

    public int GetInt(string key, int defaultValue = 0)
    {
        // A key stored under another kind counts as missing: after SetFloat("volume", 1f),
        // GetInt("volume", 5) returns 5.
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.String! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Value(Kind.String, 0, 0f, value));
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate) values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate) values.Clear();
    }

    /// <summary>Writes atomically; a failure (disk full, read-only folder) is logged and the values stay in memory.</summary>
    public void Save()
    {
        lock (saveGate) SaveLocked();
    }

    private void SaveLocked()
    {
        byte[] bytes;
        // The snapshot ends the need for gate before the disk is touched, so getters and setters
        // do not wait for the write. A value set after this point goes out with the next Save.
        lock (gate) bytes = Serialize();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // The bytes must reach the disk before the rename, or a power cut could leave the
                // final name on an incomplete file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not save settings to {FilePath}: {e.Message}");
        }
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) values[key] = value;
    }

    /// <summary>
    /// Call with gate held, since it walks values. Keys are sorted so that the same settings give
    /// the same bytes whatever order they were set in.
    /// </summary>
    private byte[] Serialize()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (v.Kind)
            {
                case Kind.Int: ints[key] = v.Int; break;
                // Written as text so NaN and infinities survive and nothing depends on the JSON number printer.
                case Kind.Float: floats[key] = v.Float.ToString("R", CultureInfo.InvariantCulture); break;
                default: strings[key] = v.String; break;
            }
        }
        var root = new JsonObject { ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            // A save that stopped before its rename: the temp file is whole only if it parses.
            if (File.Exists(TempPath) && TryRead(TempPath, out _))
            {
                Log.Warning($"settings restored from an unfinished save ({TempPath})");
                try
                {
                    File.Move(TempPath, FilePath, overwrite: false);
                }
                catch (IOException e)
                {
                    Log.Warning($"could not move {TempPath} into place: {e.Message}");
                }
                // TryRead has already filled values from the temp file, so nothing is read again,
                // even when the move failed with an IOException.
                return;
            }
            DeleteStaleTemp();
            return;
        }

        // With the main file present, a leftover temp file belongs to a save that did not reach
        // its rename, so it is dropped and the main file wins.
        DeleteStaleTemp();
        if (TryRead(FilePath, out var problem)) return;

        values.Clear();
        // The name is stamped in UTC to the second; another file moved aside within that second
        // overwrites the first.
        var aside = $"{FilePath}.corrupt-{clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            Log.Error($"settings file {FilePath} could not be read ({problem}); moved to {aside}, starting with empty settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings file {FilePath} could not be read ({problem}) nor moved aside ({e.Message}); starting with empty settings");
        }
    }

    private void DeleteStaleTemp()
    {
        try
        {
            if (File.Exists(TempPath)) File.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not delete {TempPath}: {e.Message}");
        }
    }

    /// <summary>
    /// Replaces values with the file's content, or leaves them empty on failure so that sections
    /// read before the error do not linger. The listed exceptions become a false result with their
    /// message in problem; others reach the caller.
    /// </summary>
    private bool TryRead(string path, out string problem)
    {
        values.Clear();
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject ?? throw new InvalidDataException("not a JSON object");
            ReadSection(root, "ints", Kind.Int);
            ReadSection(root, "floats", Kind.Float);
            ReadSection(root, "strings", Kind.String);
            problem = "";
            return true;
        }
        // ArgumentException: a key written twice in one object.
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException
                                      or ArgumentException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            problem = e.Message;
            return false;
        }
    }

    private void ReadSection(JsonObject root, string name, Kind kind)
    {
        // A missing or null section counts as empty, whereas a section of another type or a null
        // item rejects the whole file.
        if (root[name] is not { } node) return;
        if (node is not JsonObject section) throw new InvalidDataException($"'{name}' is not an object");
        foreach (var (key, item) in section)
        {
            if (item == null) throw new InvalidDataException($"'{name}.{key}' is null");
            // Sections are read as ints, floats, strings, so a key found in two of them keeps the
            // later one. A value of the wrong type, such as the text "5" under ints, makes
            // GetValue throw and the read fail.
            values[key] = kind switch
            {
                Kind.Int => new Value(Kind.Int, item.GetValue<int>(), 0f, null),
                Kind.Float => new Value(Kind.Float, 0, float.Parse(item.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture), null),
                _ => new Value(Kind.String, 0, 0f, item.GetValue<string>()),
            };
        }
    }
}
