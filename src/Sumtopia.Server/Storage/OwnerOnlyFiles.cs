namespace Sumtopia.Server.Storage;

/// <summary>
/// The server's files (database, logs, analytics) hold account data and addresses: they are created readable and
/// writable by their owner only. Files that already exist keep the mode their operator gave them.
/// </summary>
public static class OwnerOnlyFiles
{
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Opens the file for appending, creating it (and its folder) owner-only when missing.</summary>
    public static FileStream OpenAppend(string path)
    {
        CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerReadWrite;
        return new FileStream(path, options);
    }

    /// <summary>Creates an empty owner-only file unless it exists, so that whoever opens it next keeps that mode.</summary>
    public static void Create(string path)
    {
        if (File.Exists(path)) return;
        using var _ = OpenAppend(path);
    }

    public static void CreateFolder(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, OwnerFolder);
    }
}
