namespace Sumtopia.Platform.Ads;

/// <summary>The global request configuration: child-directed treatment and the test devices.</summary>
public sealed record AdRequestConfiguration(bool ChildDirected, IReadOnlyList<string> TestDeviceIds);
