namespace Sumtopia.Engine;

/// <summary>A service called every frame, just before the behaviours' Update.</summary>
public interface ITickable
{
    void Tick();
}
