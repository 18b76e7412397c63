/*
 * Append opens the stream on the first line, so creating the object touches no disk. Two flags end
 * writing for the object's lifetime: one for reaching the cap, one for an I/O failure, which also
 * closes the stream.
 */
namespace Sumtopia.Platform.Analytics;

/// <summary>
/// "analytics.jsonl" in the data folder, appended line by line up to a size cap. A file that cannot be written is
/// reported once and then left alone; the recorder goes on without it.
/// </summary>
public sealed class AnalyticsFile : IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private static readonly byte[] NewLine = "\n"u8.ToArray();
    private readonly long maxBytes;
    private FileStream? stream;
    private bool failed;
    private bool full;

    public AnalyticsFile(string folder, long maxBytes = DefaultMaxBytes)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        this.maxBytes = maxBytes;
    }

    public string Path { get; }

    /// <summary>
    /// Stays true when the cap is reached; only a failure clears it.
    /// </summary>
    public bool IsWorking => !failed;

    public void Append(ReadOnlySpan<byte> line)
    {
        if (failed || full) return;
        try
        {
            stream ??= Open();
            // Length includes what earlier runs left in the file, and the 1 is the newline. With a
            // cap of 100 and 90 bytes present, a 9-byte line fits and a 10-byte line sets the full
            // flag.
            if (stream.Length + line.Length + 1 > maxBytes)
            {
                full = true;
                Engine.Log.Warning($"analytics file {Path} reached {maxBytes} bytes; later events are not written");
                return;
            }
            stream.Write(line);
            stream.Write(NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Fail(e);
        }
    }

    public void Flush()
    {
        try
        {
            stream?.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        // Flushing first lets a failed write be logged by Fail, which clears the stream so the
        // next line has nothing to dispose.
        Flush();
        stream?.Dispose();
        stream = null;
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        // Others may read the file while it is open, but buffered lines can be missing until a
        // flush.
        return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read, 16 * 1024);
    }

    private void Fail(Exception e)
    {
        failed = true;
        Engine.Log.Warning($"analytics file {Path} cannot be written ({e.Message}); events are kept in memory only");
        // Disposing may retry the buffered write and throw again, so that second error is
        // swallowed.
        try { stream?.Dispose(); } catch (IOException) { }
        stream = null;
    }
}
