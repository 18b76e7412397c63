namespace Sumtopia.Server.Chat;

/// <summary>One message the hub must push to one connection after the registry's lock is released.</summary>
public sealed record ChatPush(string ConnectionId, string Method, object?[] Arguments);
