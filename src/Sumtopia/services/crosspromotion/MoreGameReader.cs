/*
 * Turns promotion JSON into a MoreGame, answering malformed text with null and a log entry instead
 * of an exception. Parse deserializes the text, then passes the English items through Keep, which
 * drops those with a blank name or an unfit animation name or package id. The source string only
 * tells the log where the list came from.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Sumtopia.Core;
using Sumtopia.Engine;

namespace Sumtopia.Services.CrossPromotion;

/// <summary>Reads a promotion list from outside and keeps only the items whose names are safe to use as file names and ids.</summary>
public static partial class MoreGameReader
{
    /// <summary>
    /// Ends in \z rather than $, because $ would also accept a name followed by a newline.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9._-]{1,64}\z")]
    private static partial Regex SafeName();

    public static bool IsSafe(string? text) => text != null && SafeName().IsMatch(text);

    /// <summary>The list, or null (logged) when the text is not a promotion list.</summary>
    public static MoreGame? Parse(string text, string source)
    {
        MoreGame? list;
        try
        {
            list = JsonSerializer.Deserialize<MoreGame>(text, PlainJson.Options);
        }
        catch (JsonException e)
        {
            Log.Error($"[CrossPromotion] the promotion list from {source} could not be read: {e.Message}");
            return null;
        }
        if (list == null)
        {
            Log.Error($"[CrossPromotion] the promotion list from {source} is empty");
            return null;
        }
        // An explicit null for items in the JSON becomes an empty list here.
        if (list.English != null) list.English.items = [.. list.English.items?.Where(item => Keep(item, source)) ?? []];
        return list;
    }

    private static bool Keep(ItemPromotionalWall? item, string source)
    {
        if (item == null) return false;
        string? fault = null;
        // The animation name is checked in lower case because PromotionAdItems builds the picture
        // path from the lower-cased name.
        if (string.IsNullOrWhiteSpace(item.name)) fault = "it has no name";
        else if (!IsSafe(item.anim?.ToLowerInvariant())) fault = $"its animation name '{item.anim}' is not 1-64 of A-Z a-z 0-9 . _ -";
        else if (!IsSafe(item.downloadAndroid)) fault = $"its package id '{item.downloadAndroid}' is not 1-64 of A-Z a-z 0-9 . _ -";
        if (fault == null) return true;
        Log.Warning($"[CrossPromotion] promotion item '{item.name}' from {source} left out: {fault}");
        return false;
    }
}
