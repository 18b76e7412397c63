namespace Sumtopia.Platform.OutsideServices;

/// <summary>The outside-service library's dependency check and repair step; both answer on the library's own thread.</summary>
public interface IOutsideServices
{
    Task<DependencyStatus> CheckDependenciesAsync();

    Task FixDependenciesAsync();
}
