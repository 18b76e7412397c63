namespace Sumtopia.Server.Backend;

public enum UserDataUpdateOutcome { Ok, TooManyKeys }

public interface IUserDataStore
{
    IReadOnlyDictionary<string, string> GetAll(long accountId);

    /// <summary>Sets and removes keys in one step; nothing changes when the result would exceed the key limit.</summary>
    UserDataUpdateOutcome Update(long accountId, IReadOnlyDictionary<string, string> set, IReadOnlyCollection<string> remove, int maxKeys);
}
