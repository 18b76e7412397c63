namespace Sumtopia.Platform.RemoteConfig;

/// <summary>The remote configuration client: fetch, activate, and read the activated values.</summary>
public interface IRemoteConfigService
{
    FetchInfo Info { get; }

    /// <summary>The keys of the activated values.</summary>
    IReadOnlyCollection<string> Keys { get; }

    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the fetched values the current ones before it returns; false when there was nothing new.</summary>
    Task<bool> ActivateAsync();

    RemoteValue GetValue(string key);
}
