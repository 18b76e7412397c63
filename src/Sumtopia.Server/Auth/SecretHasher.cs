/*
 * Turns a device secret into a salted hash and checks a secret by deriving it again with the
 * stored salt.
 */
using System.Security.Cryptography;

namespace Sumtopia.Server.Auth;

/// <summary>Salted PBKDF2 of device secrets; only the hash and salt are ever stored.</summary>
public static class SecretHasher
{
    /// <summary>
    /// The count is not stored beside the hash, so changing it makes existing hashes fail to
    /// verify.
    /// </summary>
    private const int Iterations = 20_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static (byte[] Salt, byte[] Hash) Hash(string secret)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(secret, salt));
    }

    public static bool Verify(string secret, byte[] salt, byte[] hash) =>
        CryptographicOperations.FixedTimeEquals(Derive(secret, salt), hash);

    private static byte[] Derive(string secret, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(secret, salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
}
