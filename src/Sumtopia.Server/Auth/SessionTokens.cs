/*
 * Issues and checks stateless session tokens: nothing is stored per session, so a token is
 * accepted on its signature and expiry alone. Issue joins the fields with newlines, encodes them
 * and appends a signature made with the key; TryValidate undoes this in reverse and checks the
 * signature before it reads any field. Both share the key and a replaceable clock.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Configuration;

namespace Sumtopia.Server.Auth;

/// <summary>Who a verified token speaks for.</summary>
public sealed record SessionIdentity(long AccountId, string UserId);

/// <summary>
/// Signed session tokens: "accountId.userId.expiry" in base64url plus an HMAC-SHA256.
/// The key comes from the setting Auth:TokenKey (base64); without it a random key is made at start,
/// so tokens end with the process and clients simply log in again.
/// </summary>
public sealed class SessionTokens
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(7);

    private readonly byte[] key;
    private readonly Func<DateTimeOffset> now;

    /// <summary>
    /// Keeps the caller's array itself, so it must not be changed afterwards.
    /// </summary>
    public SessionTokens(byte[] key, Func<DateTimeOffset>? now = null)
    {
        if (key.Length < 32) throw new ArgumentException("The token key must be at least 32 bytes.", nameof(key));
        this.key = key;
        this.now = now ?? (() => DateTimeOffset.UtcNow);
    }

    /// <summary>
    /// A configured value that is not base64 or decodes to under 32 bytes throws here.
    /// </summary>
    public static SessionTokens FromConfiguration(IConfiguration configuration)
    {
        var configured = configuration["Auth:TokenKey"];
        return new SessionTokens(string.IsNullOrEmpty(configured)
            ? RandomNumberGenerator.GetBytes(32)
            : Convert.FromBase64String(configured));
    }

    public string Issue(SessionIdentity identity)
    {
        var expiry = now().Add(Lifetime).ToUnixTimeSeconds();
        var payload = $"{identity.AccountId}\n{identity.UserId}\n{expiry}";
        var body = Base64Url(Encoding.UTF8.GetBytes(payload));
        return body + "." + Base64Url(Sign(body));
    }

    public bool TryValidate(string? token, out SessionIdentity identity)
    {
        identity = null!;
        if (string.IsNullOrEmpty(token) || token.Length > 512) return false;
        // Base64url has no dot, so the first one separates body from signature.
        var dot = token.IndexOf('.');
        if (dot <= 0 || dot == token.Length - 1) return false;
        var body = token[..dot];
        byte[] signature;
        byte[] payloadBytes;
        try
        {
            signature = FromBase64Url(token[(dot + 1)..]);
            payloadBytes = FromBase64Url(body);
        }
        catch (FormatException)
        {
            return false;
        }
        // The signature covers the encoded body text, not the decoded payload.
        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(body))) return false;
        var parts = Encoding.UTF8.GetString(payloadBytes).Split('\n');
        if (parts.Length != 3 || !long.TryParse(parts[0], out var accountId) || !long.TryParse(parts[2], out var expiry)) return false;
        // A token is already invalid in the second its expiry names.
        if (now().ToUnixTimeSeconds() >= expiry) return false;
        identity = new SessionIdentity(accountId, parts[1]);
        return true;
    }

    private byte[] Sign(string body) => HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        // Restores the stripped padding: a 32-byte signature encodes to 43 characters, 43 % 4 is
        // 3, so one "=" is added. A remainder of 1 cannot occur in base64.
        s += (s.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => throw new FormatException() };
        return Convert.FromBase64String(s);
    }
}
