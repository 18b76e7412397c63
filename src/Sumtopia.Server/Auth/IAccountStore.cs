namespace Sumtopia.Server.Auth;

/// <summary>One player account: the internal id, the public user id and the display name (if set).</summary>
public sealed record Account(long Id, string UserId, string? DisplayName);

public enum DeviceLoginOutcome { Ok, WrongSecret }

public sealed record DeviceLoginResult(DeviceLoginOutcome Outcome, Account? Account);

public interface IAccountStore
{
    /// <summary>Registers the (user id, secret) pair the first time; checks the secret afterwards.</summary>
    DeviceLoginResult Login(string userId, string secret);

    Account? FindById(long accountId);
}
