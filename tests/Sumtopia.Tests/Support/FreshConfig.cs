using Sumtopia.Core;
using Sumtopia.Engine;

namespace Sumtopia.Tests.Support;

/// <summary>Gives each test a fresh settings store and the in-memory defaults of a new process.</summary>
public abstract class FreshConfig : IDisposable
{
    protected readonly MemoryKeyValueStore Store = new();

    protected FreshConfig()
    {
        Config.Store = Store;
        Config.isSound = true;
        Config.isMusic = true;
        Config.currGold = 0;
        Config.QualitySettingLevel = 3;
    }

    public virtual void Dispose() => Config.Store = new MemoryKeyValueStore();
}
