using System.IO.Compression;
using Sumtopia.Engine;

namespace Sumtopia.Services.CrossPromotion;

/// <summary>The promotion archive refused as a whole: too big, too many entries, or not a zip.</summary>
public sealed class PromotionArchiveException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Unpacks a downloaded promotion archive within fixed caps, writing only below its folder.</summary>
public static class PromotionArchive
{
    public const long MaxDownloadBytes = 8L * 1024 * 1024;
    public const long MaxUnpackedBytes = 32L * 1024 * 1024;
    public const int MaxEntries = 256;

    /// <summary>Writes every legal entry below <paramref name="folder"/>, overwriting; returns how many files were written.</summary>
    public static int Unpack(string zipPath, string folder)
    {
        var root = Path.GetFullPath(folder);
        ZipArchive archive;
        try
        {
            archive = ZipFile.OpenRead(zipPath);
        }
        catch (InvalidDataException e)
        {
            throw new PromotionArchiveException($"not a readable zip archive: {e.Message}", e);
        }
        using (archive)
        {
            // Checked from the directory before anything is written, so a refused archive leaves no trace.
            if (archive.Entries.Count > MaxEntries)
                throw new PromotionArchiveException($"{archive.Entries.Count} entries, more than {MaxEntries}");
            var declared = archive.Entries.Sum(e => e.Length);
            if (declared > MaxUnpackedBytes)
                throw new PromotionArchiveException($"{declared} bytes unpacked, more than {MaxUnpackedBytes}");

            Directory.CreateDirectory(root);
            var written = 0;
            long total = 0;
            foreach (var entry in archive.Entries)
            {
                if (TargetOf(root, entry.FullName) is not { } target)
                {
                    Log.Warning($"[CrossPromotion] archive entry '{entry.FullName}' skipped: it would be written outside {root}");
                    continue;
                }
                if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
                {
                    Directory.CreateDirectory(target);
                    continue;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                total += Copy(entry, target, MaxUnpackedBytes - total);
                written++;
            }
            return written;
        }
    }

    /// <summary>The full path an entry is written to, or null when it is absolute or climbs out of the folder.</summary>
    public static string? TargetOf(string root, string entryName)
    {
        if (entryName.Length == 0 || entryName.Contains('\0')) return null;
        var name = entryName.Replace('\\', '/');
        if (name.StartsWith('/') || (name.Length >= 2 && name[1] == ':') || Path.IsPathRooted(name)) return null;
        var target = Path.GetFullPath(Path.Combine(root, name));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return target.StartsWith(prefix, StringComparison.Ordinal) && target.Length > prefix.Length ? target : null;
    }

    // The directory's sizes could lie; the copy counts what really comes out.
    private static long Copy(ZipArchiveEntry entry, string target, long budget)
    {
        var buffer = new byte[81920];
        long copied = 0;
        try
        {
            using var input = entry.Open();
            using var output = File.Create(target);
            int read;
            while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                copied += read;
                if (copied > budget) throw new PromotionArchiveException($"entry '{entry.FullName}' unpacks past {MaxUnpackedBytes} bytes in all");
                output.Write(buffer, 0, read);
            }
        }
        catch (InvalidDataException e)
        {
            throw new PromotionArchiveException($"entry '{entry.FullName}' could not be read: {e.Message}", e);
        }
        return copied;
    }
}
