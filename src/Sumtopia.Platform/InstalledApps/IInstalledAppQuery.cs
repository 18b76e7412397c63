namespace Sumtopia.Platform.InstalledApps;

/// <summary>Tells whether another app, by its package id, is installed on this machine.</summary>
public interface IInstalledAppQuery
{
    /// <summary>Binds the query to the running game; <see cref="CheckApps"/> binds by itself when this was not called.</summary>
    void Initilized();

    /// <summary>Whether the app is installed. Throws <see cref="InstalledAppQueryException"/> when the answer cannot be had.</summary>
    bool CheckApps(string packageId);
}
