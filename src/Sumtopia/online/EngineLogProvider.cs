using Microsoft.Extensions.Logging;
using EngineLog = Sumtopia.Engine.Log;

namespace Sumtopia.Online;

/// <summary>
/// Hands the logs of the online clients (which know nothing of the engine) to the game's <see cref="EngineLog"/>,
/// so they reach the console, the log file and the tests' listeners like every other line.
/// </summary>
public sealed class EngineLogProvider(LogLevel minimum = LogLevel.Information) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(ShortName(categoryName), minimum);

    public void Dispose()
    {
    }

    // "Sumtopia.Online.Rooms.RoomClient" reads better in a game log as "RoomClient".
    private static string ShortName(string category) => category[(category.LastIndexOf('.') + 1)..];

    private sealed class Logger(string category, LogLevel minimum) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= minimum && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var line = $"[{category}] {formatter(state, exception)}";
            if (exception is not null) line += Environment.NewLine + exception;
            switch (logLevel)
            {
                case LogLevel.Warning: EngineLog.Warning(line); break;
                case LogLevel.Error or LogLevel.Critical: EngineLog.Error(line); break;
                default: EngineLog.Info(line); break;
            }
        }
    }
}
