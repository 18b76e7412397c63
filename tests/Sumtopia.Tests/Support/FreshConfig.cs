using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;

namespace Sumtopia.Tests.Support;

/// <summary>Gives each test a game of its own whose settings start fresh on an in-memory store.</summary>
public abstract class FreshConfig : IDisposable
{
    protected readonly MemoryKeyValueStore Store = new();
    protected readonly HeadlessGame Game = new();

    protected FreshConfig() => Game.Host.InstallServices(s => s.AddSingleton(new ConfigState(Store)));

    public virtual void Dispose() => Game.Dispose();
}
