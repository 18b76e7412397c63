/*
 * Builds a string map by laying the entries of an optional JSON file over built-in defaults.
 * Nothing is cached: each Read starts from a fresh copy and reads the file again, so an edit shows
 * on the next call. A missing file quietly yields the defaults, while one that is too large,
 * malformed or unreadable is logged and yields them too.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Sumtopia.Server.Backend;

/// <summary>
/// Remote configuration values: the defaults below, overridden by "remote-config.json" beside the database
/// (an object; string values are served as they are, other values as their JSON text).
/// </summary>
public sealed class RemoteConfigSource(ServerDataFolder folder, ILogger<RemoteConfigSource> logger)
{
    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>
    {
        ["adsLimitNumber"] = "15",
        ["adsShowDuaration"] = "40",
        ["cross_promotion"] = "",
        ["anim_show_time"] = "30",
    };

    public IReadOnlyDictionary<string, string> Read()
    {
        // A copy, because the loop below writes into it and Defaults is shared between calls.
        var values = new Dictionary<string, string>(Defaults, StringComparer.Ordinal);
        var path = folder.PathOf(ServerDataFolder.RemoteConfigFile);
        if (!File.Exists(path)) return values;
        try
        {
            if (new FileInfo(path).Length > BackendLimits.MaxRemoteConfigFileBytes)
                throw new InvalidDataException("the file is larger than 1 MB");
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file does not hold a JSON object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // A key in both places takes the file's value: {"adsLimitNumber": 20} turns "15"
                // into "20". A JSON null becomes the text "null".
                values[property.Name] = property.Value.ValueKind == JsonValueKind.String
                    ? property.Value.GetString()!
                    : property.Value.GetRawText();
            }
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException or UnauthorizedAccessException)
        {
            logger.LogError("Remote configuration {Path} is unusable ({Reason}); serving the defaults.", path, e.Message);
            return new Dictionary<string, string>(Defaults, StringComparer.Ordinal);
        }
        return values;
    }
}
