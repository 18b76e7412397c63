/*
 * Writes timestamped lines to the console and, while one is open, to a file, then passes the bare
 * level and message to the listeners. The public logging methods all funnel into Write. Gate
 * guards the listener list and the writer, so lines from several threads come out whole and a file
 * can be opened or closed between them.
 */
namespace Sumtopia.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log: console, an optional file, and listeners (tests read them).</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Listeners = [];
    private static StreamWriter? file;

    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Error(Exception exception) => Write(LogLevel.Error, exception.ToString());

    /// <summary>Adds a listener; dispose the result to remove it.</summary>
    public static IDisposable Listen(Action<LogLevel, string> listener)
    {
        lock (Gate) Listeners.Add(listener);
        return new Subscription(listener);
    }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            // Close the old writer first: it shares the file for reading only, so reopening the
            // same path could otherwise fail.
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Appending keeps earlier lines, and AutoFlush hands over each line at once, so none
            // waits in the writer's buffer if the process dies.
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] listeners;
        lock (Gate)
        {
            var line = $"{DateTime.UtcNow:HH:mm:ss.fff} [{level}] {message}";
            if (WriteToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            file?.WriteLine(line);
            // Copy under the lock and call outside it, so a listener may log, add listeners or
            // dispose its subscription without disturbing this loop. One removed meanwhile can
            // still receive this message.
            listeners = Listeners.ToArray();
        }
        foreach (var listener in listeners)
        {
            // A broken listener must not turn every logged failure into a new one that escapes the frame.
            try
            {
                listener(level, message);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"log listener failed: {e}");
            }
        }
    }

    private sealed class Subscription(Action<LogLevel, string> listener) : IDisposable
    {
        public void Dispose()
        {
            // Removes one matching entry; if the listener is already gone, nothing happens.
            lock (Gate) Listeners.Remove(listener);
        }
    }
}
