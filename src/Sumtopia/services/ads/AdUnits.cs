/*
 * Turns a JSON resource into the ad units of its Android list; each failure it handles ends in the
 * same empty result.
 */
using System.Text.Json;
using Sumtopia.Core;
using Sumtopia.Engine;

namespace Sumtopia.Services.Ads;

/// <summary>Reads the shipped ad-unit list; a missing or unreadable list gives no units.</summary>
public static class AdUnits
{
    public const string ResourcePath = "Configs/AdUnits";

    public static List<Ads> Load(string resourcePath)
    {
        var text = Utils.GetFileTextFromResource(resourcePath);
        if (text != null)
        {
            try
            {
                var list = JsonSerializer.Deserialize<AdsList>(text, PlainJson.Options);
                // The JSON literal null falls through to the empty result, and a null Android list
                // becomes empty, so callers never get null.
                if (list != null) return list.Android ?? [];
            }
            catch (JsonException e)
            {
                Log.Warning($"ad-unit list {resourcePath} cannot be read: {e.Message}");
            }
        }
        Log.Info("ads asset is null");
        return [];
    }
}
