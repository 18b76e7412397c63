namespace Sumtopia.Online.Backend.Contracts;

/// <summary>All keys of the caller's user data.</summary>
public sealed record UserDataResponse(IReadOnlyDictionary<string, string> Data);
