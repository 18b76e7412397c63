/*
 * Adapts a shared Presentation to the host's phases: each instance's Run does the work of one
 * phase only.
 */
using Sumtopia.Engine.Tweens;

namespace Sumtopia.Engine.Rendering;

/// <summary>Runs one phase of a <see cref="Presentation"/>: input polling, audio, tweens or drawing.</summary>
internal sealed class PresentationSystem(Presentation presentation, EnginePhase phase) : IEngineSystem
{
    /// <summary>
    /// Shared by the instances EnsureInstalled adds, so whichever GetSystem returns leads to the
    /// same presentation.
    /// </summary>
    public Presentation Presentation { get; } = presentation;

    public EnginePhase Phase { get; } = phase;

    public void Run(GameHost host)
    {
        // A phase without a case does nothing.
        switch (Phase)
        {
            case EnginePhase.Input: Presentation.RunInput(); break;
            // Unscaled time keeps audio independent of game speed.
            case EnginePhase.Update: Presentation.Audio.Update(Time.UnscaledDeltaTime); break;
            case EnginePhase.Tweens: TweenManager.Default.Update(Time.DeltaTime, Time.UnscaledDeltaTime); break;
            case EnginePhase.Draw: Presentation.RunDraw(); break;
        }
    }
}
