namespace Sumtopia.Core.Services;

/// <summary>A started reachability check of one address; disposing it abandons the check.</summary>
public interface IPing : IDisposable
{
    /// <summary>True once the address has answered.</summary>
    bool IsDone { get; }
}
