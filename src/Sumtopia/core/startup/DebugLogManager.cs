using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Startup;

/// <summary>An on-screen log that listens to the engine's log while enabled and shows nothing yet.</summary>
public sealed class DebugLogManager : Behaviour, IInitializable, IDebugLogManager
{
    public Node? debugLog;
    public Label? logText;
    public bool _foundException;

    private IDisposable? listener;

    public void Initialize()
    {
    }

    public void ShowLog(string message)
    {
    }

    protected override void OnEnable() => listener ??= Log.Listen(OnLog);

    protected override void OnDisable()
    {
        listener?.Dispose();
        listener = null;
    }

    private static void OnLog(LogLevel level, string message)
    {
    }

    /// <summary>Whether it is listening to the log now.</summary>
    public bool IsListening => listener != null;
}
