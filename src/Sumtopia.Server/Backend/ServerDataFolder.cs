using Sumtopia.Server.Storage;

namespace Sumtopia.Server.Backend;

/// <summary>The folder beside the database: remote configuration, promotion files and the analytics log.</summary>
public sealed class ServerDataFolder(SqliteDatabase database)
{
    public const string RemoteConfigFile = "remote-config.json";
    public const string PromotionFolder = "promo";
    public const string AnalyticsFile = "analytics.jsonl";

    public string Root { get; } = Path.GetDirectoryName(database.Path)!;

    public string PathOf(string name) => Path.Combine(Root, name);
}
