namespace Sumtopia.Modes.Racing;

/// <summary>
/// What the cars and the chase camera read of the match that runs them: they move only while it plays. The racing
/// match manager implements it and hands itself to every car and to the camera.
/// </summary>
public interface IRaceMatch
{
    bool IsPlaying { get; }
}
