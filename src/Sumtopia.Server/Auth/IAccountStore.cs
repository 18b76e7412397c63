namespace Sumtopia.Server.Auth;

/// <summary>One player account: the internal id, the public user id and the display name (if set).</summary>
public sealed record Account(long Id, string UserId, string? DisplayName);

public enum DeviceLoginOutcome { Ok, WrongSecret }

public enum SetDisplayNameOutcome { Ok, Taken, NoAccount }

public sealed record DeviceLoginResult(DeviceLoginOutcome Outcome, Account? Account);

public interface IAccountStore
{
    /// <summary>Registers the (user id, secret) pair the first time; checks the secret afterwards.</summary>
    DeviceLoginResult Login(string userId, string secret);

    Account? FindById(long accountId);

    /// <summary>The user id of an account, null when there is none; asked on every authenticated request.</summary>
    string? UserIdOf(long accountId);

    /// <summary>The account whose display name equals <paramref name="displayName"/> without regard to case.</summary>
    Account? FindByDisplayName(string displayName);

    /// <summary>Sets the display name; names are unique without regard to case, one's own name may be set again.</summary>
    SetDisplayNameOutcome SetDisplayName(long accountId, string displayName);
}
