namespace Sumtopia.Tests.Support;

/// <summary>Tests that drive a headless host (one per process at a time) run on their own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuestionViewsCollection
{
    public const string Name = "Question views on a headless host";
}
