using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Sumtopia.Server.Storage;

namespace Sumtopia.Server.Backend;

/// <summary>Appends analytics events (JSON lines) to "analytics.jsonl" beside the database until the file reaches its cap.</summary>
public sealed class AnalyticsSink(ServerDataFolder folder, ILogger<AnalyticsSink> logger)
{
    private readonly Lock gate = new();
    private bool warnedFull;

    /// <summary>False when a line is not a JSON object; nothing of that request is stored then.</summary>
    public bool TryAppend(string body)
    {
        var lines = body.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var line in lines)
        {
            try
            {
                using var document = JsonDocument.Parse(line);
                if (document.RootElement.ValueKind != JsonValueKind.Object) return false;
            }
            catch (JsonException)
            {
                return false;
            }
        }
        if (lines.Length == 0) return true;
        var text = string.Join('\n', lines) + "\n";
        var path = folder.PathOf(ServerDataFolder.AnalyticsFile);
        lock (gate)
        {
            var size = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (size + Encoding.UTF8.GetByteCount(text) > BackendLimits.MaxAnalyticsFileBytes)
            {
                if (!warnedFull) logger.LogWarning("Analytics log {Path} is full; further events are dropped.", path);
                warnedFull = true;
                return true;
            }
            using var file = OwnerOnlyFiles.OpenAppend(path);
            file.Write(Encoding.UTF8.GetBytes(text));
        }
        return true;
    }
}
