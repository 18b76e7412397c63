using Sumtopia.Engine;

namespace Sumtopia.Core.Startup;

/// <summary>Proves that the container's start-up and per-frame hooks run.</summary>
public sealed class Foo : IInitializable, ITickable
{
    public void Initialize() => Log.Info("Foo is initialized");

    public void Tick()
    {
    }
}
