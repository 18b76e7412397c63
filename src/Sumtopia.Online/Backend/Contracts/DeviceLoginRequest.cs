namespace Sumtopia.Online.Backend.Contracts;

/// <summary>The body of a device login: the public user id and this device's secret.</summary>
public sealed record DeviceLoginRequest(string? UserId, string? Secret);
