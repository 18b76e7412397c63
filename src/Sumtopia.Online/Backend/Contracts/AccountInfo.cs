namespace Sumtopia.Online.Backend.Contracts;

/// <summary>A player as others see it: the backend player id and the current display name.</summary>
public sealed record AccountInfo(string PlayerId, string DisplayName);
