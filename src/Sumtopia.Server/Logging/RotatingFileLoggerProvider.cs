using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Sumtopia.Server.Storage;

namespace Sumtopia.Server.Logging;

/// <summary>
/// The server's own log file: one line per entry, at most <paramref name="maxBytes"/> per file; a full file becomes
/// "NAME.1" (the older ones move up, the oldest beyond <paramref name="keep"/> is deleted), so the log never grows
/// without bound however busy the server is. Levels come from the usual "Logging" settings (provider alias "File").
/// </summary>
[ProviderAlias("File")]
public sealed class RotatingFileLoggerProvider(string path, long maxBytes, int keep) : ILoggerProvider
{
    private readonly Lock gate = new();
    private FileStream? file;

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private void Write(LogLevel level, string category, string message, Exception? exception)
    {
        var text = new StringBuilder()
            .Append(DateTimeOffset.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture))
            .Append(' ').Append(LevelName(level)).Append(' ').Append(category).Append(": ").Append(message);
        if (exception is not null) text.Append(Environment.NewLine).Append(exception);
        var bytes = Encoding.UTF8.GetBytes(text.Append('\n').ToString());
        lock (gate)
        {
            try
            {
                file ??= OwnerOnlyFiles.OpenAppend(Path);
                if (file.Length > 0 && file.Length + bytes.Length > maxBytes) Rotate();
                file.Write(bytes, 0, (int)Math.Min(bytes.Length, maxBytes));
                file.Flush();
            }
            catch (IOException)
            {
                // A log that cannot be written must not take the server down; the console still has it.
            }
        }
    }

    private void Rotate()
    {
        file!.Dispose();
        file = null;
        File.Delete(Numbered(keep));
        for (var i = keep - 1; i >= 1; i--)
        {
            if (File.Exists(Numbered(i))) File.Move(Numbered(i), Numbered(i + 1));
        }
        if (keep > 0) File.Move(Path, Numbered(1));
        else File.Delete(Path);
        file = OwnerOnlyFiles.OpenAppend(Path);
    }

    private string Numbered(int index) => Path + "." + index.ToString(CultureInfo.InvariantCulture);

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        _ => "crit",
    };

    private sealed class Logger(RotatingFileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) owner.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
