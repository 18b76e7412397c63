namespace Sumtopia.Tests.Support;

/// <summary>
/// Tests that run a headless host belong here: a host sets the process-wide game clock and current host, so the
/// collection runs on its own, never beside another test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeadlessHostCollection
{
    public const string Name = "HeadlessHost";
}
