using System.Security.Cryptography;

namespace Sumtopia.Online.Auth;

/// <summary>
/// The device secret that proves this install owns its user id: random, made once, kept in its own file
/// that only the owner may read. Losing it loses the account, so it is never rewritten once it exists.
/// </summary>
public sealed class DeviceSecretStore(string path)
{
    public const string DefaultFileName = "device-secret";
    private const int MinLength = 16;

    private readonly Lock gate = new();

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    public string GetOrCreate()
    {
        lock (gate)
        {
            if (File.Exists(Path))
            {
                RestrictToOwner(Path);
                var stored = File.ReadAllText(Path).Trim();
                if (stored.Length >= MinLength) return stored;
                throw new InvalidDataException($"The device secret file {Path} is damaged (shorter than {MinLength} characters).");
            }
            var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            var temp = Path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(secret);
            RestrictToOwner(temp);
            File.Move(temp, Path, overwrite: false);
            return secret;
        }
    }

    private static void RestrictToOwner(string file)
    {
        if (OperatingSystem.IsWindows()) return; // the profile folder's ACL already limits it to the user
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (File.GetUnixFileMode(file) != ownerOnly) File.SetUnixFileMode(file, ownerOnly);
    }
}
