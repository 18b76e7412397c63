using System.Net;

namespace Sumtopia.Server.Auth;

/// <summary>
/// Failed device logins, counted per user id and per remote address. Past a few free failures each further one doubles
/// the wait before the next attempt is even checked (which also saves the hash), up to a short cap, so guessing a
/// secret gets nowhere while the real device is never kept out for long. A success clears its user id; the address
/// count only fades, or a guesser could clear it with a login of its own.
/// </summary>
public sealed class LoginThrottle(TimeProvider clock)
{
    public const int FreeFailuresPerUser = 5;
    public const int FreeFailuresPerAddress = 20;
    public static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan ForgetAfter = TimeSpan.FromMinutes(15);
    private const int PruneAbove = 10_000;

    private readonly Lock gate = new();
    private readonly Dictionary<string, Failures> entries = new(StringComparer.Ordinal);

    /// <summary>How long the caller must wait before trying again; zero when it may try now.</summary>
    public TimeSpan WaitBefore(string userId, IPAddress? address)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            var user = Remaining(UserKey(userId), now);
            var from = Remaining(AddressKey(address), now);
            return user > from ? user : from;
        }
    }

    public void Failed(string userId, IPAddress? address)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (entries.Count > PruneAbove) Prune(now);
            Count(UserKey(userId), FreeFailuresPerUser, now);
            Count(AddressKey(address), FreeFailuresPerAddress, now);
        }
    }

    public void Succeeded(string userId)
    {
        lock (gate) entries.Remove(UserKey(userId));
    }

    private TimeSpan Remaining(string key, DateTimeOffset now) =>
        entries.TryGetValue(key, out var entry) && entry.BlockedUntil > now ? entry.BlockedUntil - now : TimeSpan.Zero;

    private void Count(string key, int free, DateTimeOffset now)
    {
        if (!entries.TryGetValue(key, out var entry) || now - entry.LastFailure > ForgetAfter) entries[key] = entry = new Failures();
        entry.Count++;
        entry.LastFailure = now;
        if (entry.Count < free) return;
        var doublings = Math.Min(entry.Count - free, 16);
        var wait = TimeSpan.FromTicks(Math.Min(FirstWait.Ticks << doublings, LongestWait.Ticks));
        entry.BlockedUntil = now + wait;
    }

    private void Prune(DateTimeOffset now)
    {
        foreach (var (key, entry) in entries.ToList())
        {
            if (now - entry.LastFailure > ForgetAfter) entries.Remove(key);
        }
    }

    private static string UserKey(string userId) => "user:" + userId;

    private static string AddressKey(IPAddress? address) =>
        "address:" + (address is { IsIPv4MappedToIPv6: true } ? address.MapToIPv4() : address)?.ToString();

    private sealed class Failures
    {
        public int Count;
        public DateTimeOffset LastFailure;
        public DateTimeOffset BlockedUntil;
    }
}
