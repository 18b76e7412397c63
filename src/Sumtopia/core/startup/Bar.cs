using Sumtopia.Engine;

namespace Sumtopia.Core.Startup;

/// <summary>Proves that the container's start-up hook runs.</summary>
public sealed class Bar : IInitializable
{
    public void Initialize() => Log.Info("Bar is initialized");
}
