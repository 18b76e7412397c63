namespace Sumtopia.Engine;

/// <summary>A part of the engine that runs once per frame (or per fixed step) in one phase.</summary>
public interface IEngineSystem
{
    EnginePhase Phase { get; }

    void Run(GameHost host);
}
