namespace Sumtopia.Online.Backend.Contracts;

/// <summary>A display name to set, or to add as a friend.</summary>
public sealed record DisplayNameRequest(string? DisplayName);
