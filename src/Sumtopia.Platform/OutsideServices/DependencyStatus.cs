namespace Sumtopia.Platform.OutsideServices;

/// <summary>What the outside-service library says of its dependencies.</summary>
public enum DependencyStatus
{
    Available,
    Missing,
    UpdateRequired,
    Disabled,
    Other,
}
