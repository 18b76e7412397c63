namespace Sumtopia.Online.Backend.Contracts;

/// <summary>Keys to set and keys to remove in the caller's own user data.</summary>
public sealed record UserDataUpdateRequest(IReadOnlyDictionary<string, string>? Data, IReadOnlyList<string>? KeysToRemove);
