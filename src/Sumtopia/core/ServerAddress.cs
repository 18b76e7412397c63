using Sumtopia.Engine;

namespace Sumtopia.Core;

/// <summary>Where the game finds its server: the --server flag, else the stored "ServerUrl" setting, else this machine.</summary>
public static class ServerAddress
{
    public const string SettingKey = "ServerUrl";
    public const string Default = "http://127.0.0.1:5080";

    public static string Resolve(LaunchOptions options, IKeyValueStore store)
    {
        if (!string.IsNullOrEmpty(options.ServerUrl)) return options.ServerUrl;
        var stored = store.GetString(SettingKey, "");
        return Uri.TryCreate(stored, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" ? stored : Default;
    }
}
