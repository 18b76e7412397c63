/*
 * Drives one label that shows the version on waking and the region once ShowRegion is called. The
 * newest instance to wake is published through a static field and withdraws itself when destroyed.
 */
using System.Reflection;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

/// <summary>Shows the app version, and the realtime service's region once a connection starts.</summary>
public sealed class GameInfoManager : Behaviour
{
    public static GameInfoManager? instance;

    /// <summary>
    /// Must be bound before Awake runs, or the version is skipped and the label keeps its template
    /// text.
    /// </summary>
    public Label? infoText;

    /// <summary>The game's version text.</summary>
    public static string Version =>
        typeof(GameInfoManager).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(GameInfoManager).Assembly.GetName().Version?.ToString()
        ?? "0";

    protected override void Awake()
    {
        if (infoText != null) infoText.Text = "Version: " + Version;
        instance = this;
    }

    protected override void OnDestroy()
    {
        // A newer instance may already have replaced this one; clearing without the check would
        // drop the live one.
        if (instance == this) instance = null;
    }

    public void ShowRegion(string region)
    {
        // Overwrites the version, since both texts share this label.
        if (infoText != null) infoText.Text = "Region: " + region;
    }
}
