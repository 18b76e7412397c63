namespace Sumtopia.Online.Backend.Contracts;

/// <summary>The answer to a device login.</summary>
public sealed record DeviceLoginReply(string Token, string PlayerId);
