namespace Sumtopia.Tests.Support;

/// <summary>Tests that touch the static settings (Config's store, clock and flags) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static game state";
}
