namespace Sumtopia.Platform.InstalledApps;

/// <summary>The installed-app list could not be read.</summary>
public sealed class InstalledAppQueryException(string message, Exception? inner = null) : Exception(message, inner);
