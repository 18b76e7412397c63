/*
 * Collects formatted log messages in memory so that tests can search them. The logging system
 * calls CreateLogger per category, and every logger it gets back writes to the same queue, so
 * lines from different categories stand in order of arrival.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Sumtopia.Online.Tests.Rooms;

/// <summary>Keeps the server's warnings (or everything from <paramref name="minimum"/> up) so a test can see what was logged.</summary>
public sealed class LogCapture(LogLevel minimum = LogLevel.Warning) : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();
    private readonly LogLevel minimum = minimum;

    public IReadOnlyList<string> Lines => lines.ToArray();

    public bool Contains(string text) => lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= owner.minimum;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The level is checked here too, because a caller may log without asking IsEnabled
            // first. The exception shows up only if the formatter writes it out.
            if (IsEnabled(logLevel)) owner.lines.Enqueue(formatter(state, exception));
        }
    }
}
