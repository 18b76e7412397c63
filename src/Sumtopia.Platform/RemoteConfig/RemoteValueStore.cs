/*
 * Holds two sets of text values behind one lock: the active set that reads see, and a fetched set
 * that waits its turn. SetFetched replaces the waiting set, Activate moves it into the active
 * place and then writes it to disk, and the constructor loads that file back. Without a folder the
 * path stays null and the store lives in memory only.
 */
using System.Text.Json;

namespace Sumtopia.Platform.RemoteConfig;

/// <summary>
/// Fetched and activated values of one client. The activated ones are kept in a file of the data folder, so the
/// next run starts with them (they are read only once a fetch of that run succeeded).
/// </summary>
public sealed class RemoteValueStore
{
    public const string FileName = "remote-config-cache.json";

    private readonly string? path;
    private readonly Lock gate = new();
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;

    public RemoteValueStore(string? folder)
    {
        path = folder == null ? null : Path.Combine(folder, FileName);
        if (path != null && TryRead(path, out var values)) active = values;
    }

    public IReadOnlyCollection<string> Keys
    {
        // The keys are copied under the lock, so a caller can go through them while another thread
        // activates a new set.
        get { lock (gate) return active.Keys.ToArray(); }
    }

    public bool TryGet(string key, out string value)
    {
        lock (gate) return active.TryGetValue(key, out value!);
    }

    public void SetFetched(IReadOnlyDictionary<string, string> values)
    {
        lock (gate) fetched = new Dictionary<string, string>(values, StringComparer.Ordinal);
    }

    public bool Activate()
    {
        Dictionary<string, string> values;
        lock (gate)
        {
            if (fetched == null) return false;
            // Sets are swapped whole and not changed after this point, which lets Save serialize
            // the same dictionary outside the lock. Clearing the fetched set makes a second call
            // without a new fetch return false and write nothing.
            active = values = fetched;
            fetched = null;
        }
        Save(values);
        return true;
    }

    /// <summary>A JSON object whose values are all strings; anything else is refused.</summary>
    public static bool TryParse(string json, out Dictionary<string, string> values)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String) return false;
                // A repeated name keeps its last value: {"a":"1","a":"2"} gives "2".
                values[property.Name] = property.Value.GetString()!;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryRead(string file, out Dictionary<string, string> values)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(file)) return false;
            if (TryParse(File.ReadAllText(file), out values)) return true;
            Engine.Log.Warning($"remote configuration cache {file} is unreadable; starting without it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"remote configuration cache {file} cannot be read ({e.Message})");
        }
        return false;
    }

    private void Save(Dictionary<string, string> values)
    {
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Writing beside the cache and then moving over it means a write that breaks off
            // halfway leaves the previous cache in place.
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(values));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write costs only the cache: the values are already active in memory, and
            // Activate still returns true.
            Engine.Log.Warning($"remote configuration cache {path} cannot be written ({e.Message})");
        }
    }
}
