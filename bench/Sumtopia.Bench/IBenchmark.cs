namespace Sumtopia.Bench;

/// <summary>One benchmark or load tool; bounded in time, loopback only.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    Task<int> RunAsync(string[] args);
}
