/*
 * Keeps a stored count of clicks per promoted app and turns it into an install event. Load must
 * run first, since the other instance methods do nothing while activityLog is null. AddClickedApp
 * raises a count, CheckInstalled reports and clears it, and both save at once.
 */
using System.Globalization;
using System.Text.Json;
using Sumtopia.Core;
using Sumtopia.Engine;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Services.CrossPromotion;

/// <summary>The wall's click log: clicks per app, turned into one install event when the app later shows up installed.</summary>
public sealed class ClickLog
{
    public const string StoreKey = "ActivityLogScriptable";

    public ActivityLog? activityLog { get; private set; }

    private static IKeyValueStore Store => Config.Store;

    public void Load()
    {
        var text = Store.GetString(StoreKey, "");
        if (text.Length == 0)
        {
            activityLog = new ActivityLog();
            return;
        }
        Log.Info("Activity Log: " + text);
        try
        {
            activityLog = JsonSerializer.Deserialize<ActivityLog>(text, PlainJson.Options) ?? new ActivityLog();
            // Stored JSON may hold a null list or null entries; removing them here lets the
            // searches below read appName without a test.
            activityLog.appLogs = [.. (activityLog.appLogs ?? []).Where(a => a != null)];
        }
        catch (JsonException e)
        {
            Log.Warning($"[CrossPromotion] the stored click log could not be read, starting a new one: {e.Message}");
            activityLog = new ActivityLog();
        }
    }

    public void AddClickedApp(string gameName)
    {
        if (activityLog?.appLogs is not { } logs) return;
        var entry = logs.FirstOrDefault(a => a.appName == gameName);
        if (entry != null) entry.clickCount += 1;
        else logs.Add(new AppLog { appName = gameName, clickCount = 1, installed = false });
        Save();
    }

    /// <summary>Called for a listed app found installed: reports the clicks that led to it, once.</summary>
    public void CheckInstalled(string gameName)
    {
        var entry = activityLog?.appLogs?.FirstOrDefault(a => a.appName == gameName);
        // An app that was never clicked, or whose clicks are already reported, ends here.
        if (entry is not { clickCount: > 0 }) return;
        HandleInstallAfterClick(gameName, entry.clickCount);
        // Zeroing the count is what makes the report happen once: three clicks send an event
        // ending in _MG_INSTALL3, and the next check finds 0. Only new clicks can lead to another
        // report.
        entry.clickCount = 0;
        Save();
    }

    public static void HandleInstallAfterClick(string gameName, int clickCount)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Analytic] Handle game installed after clicked:{0}, click count:{1}, source app: {2}",
            gameName, clickCount, PromotionPlatform.AppProductName));
        QuillAnalytics.GetInstance().LogEvent(gameName + "_MG_INSTALL" + clickCount.ToString(CultureInfo.InvariantCulture));
    }

    public void Save()
    {
        if (activityLog == null) return;
        // Rewrites the whole log under one key, then asks the store to save.
        Store.SetString(StoreKey, JsonSerializer.Serialize(activityLog, PlainJson.Options));
        Store.Save();
    }
}
