using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Platform.Gallery;

/// <summary>Finding and loading the player's pictures, with caps checked before anything is decoded.</summary>
public static class GalleryImages
{
    public const long MaxFileBytes = 20L * 1024 * 1024;
    public const int MaxSide = ImageDecoder.MaxSide;

    public static readonly string[] Extensions = [".png", ".jpg", ".jpeg", ".bmp"];

    /// <summary>The user's pictures folder: XDG_PICTURES_DIR, else ~/Pictures.</summary>
    public static string PicturesFolder(Func<string, string?>? environment = null)
    {
        var env = environment ?? Environment.GetEnvironmentVariable;
        var xdg = env("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg)) return xdg;
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, "Pictures");
    }

    public static bool IsImageFile(string path) =>
        Extensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    /// <summary>The picture files directly in <paramref name="folder"/>, by name; none when it cannot be read.</summary>
    public static IReadOnlyList<string> ImageFiles(string folder)
    {
        try
        {
            return Directory.EnumerateFiles(folder).Where(IsImageFile).Order(StringComparer.OrdinalIgnoreCase).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return [];
        }
    }

    /// <summary>The sub-folders of <paramref name="folder"/>, by name, hidden ones left out.</summary>
    public static IReadOnlyList<string> Folders(string folder)
    {
        try
        {
            return Directory.EnumerateDirectories(folder).Where(d => !Path.GetFileName(d).StartsWith('.'))
                .Order(StringComparer.OrdinalIgnoreCase).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return [];
        }
    }

    /// <summary>
    /// The picture at <paramref name="path"/> scaled down so its larger side is at most <paramref name="maxSize"/>,
    /// keeping its pixels; none (with the reason logged) for a missing, oversized, huge or undecodable file.
    /// </summary>
    public static Texture? LoadImageAtPath(string path, int maxSize)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return Refuse(path, "no such file");
            if (file.Length > MaxFileBytes) return Refuse(path, $"{file.Length} bytes is over {MaxFileBytes}");
            var decoded = ImageDecoder.Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
            var scaled = ImageScaling.FitWithin(decoded, maxSize);
            if (!ReferenceEquals(scaled, decoded)) decoded.Dispose();
            scaled.KeepPixels = true;
            return scaled;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return Refuse(path, e.Message);
        }
    }

    private static Texture? Refuse(string path, string reason)
    {
        Log.Warning($"gallery picture {path} refused: {reason}");
        return null;
    }
}
