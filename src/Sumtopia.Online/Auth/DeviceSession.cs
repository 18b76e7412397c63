namespace Sumtopia.Online.Auth;

/// <summary>A logged-in device: the session token for the backend and hubs, and the backend player id.</summary>
public sealed record DeviceSession(string UserId, string PlayerId, string Token);
