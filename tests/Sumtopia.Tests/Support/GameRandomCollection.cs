namespace Sumtopia.Tests.Support;

/// <summary>
/// Tests that replace the global random source (or the process-wide question tables) belong here:
/// the collection runs on its own, never beside another test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameRandomCollection
{
    public const string Name = "GameRandom";
}
