namespace Sumtopia.Engine;

/// <summary>A component told, on the main thread, when the app goes to the background (true) and comes back (false).</summary>
public interface IApplicationPauseHandler
{
    void OnApplicationPause(bool paused);
}
