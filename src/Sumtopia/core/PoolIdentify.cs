using Sumtopia.Engine;

namespace Sumtopia.Core;

/// <summary>Tags an object with the pool it was taken from, so it can be handed back there.</summary>
public sealed class PoolIdentify : Component
{
    public object? pool;
}
