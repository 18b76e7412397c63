using System.Text.Json;
using Sumtopia.Core;
using Sumtopia.Engine;

namespace Sumtopia.Profile;

/// <summary>The maker's links and contact texts, shipped as a resource and read by the information popups.</summary>
public sealed class DataConfigMenuSetting
{
    public const string ResourcePath = "Configs/DataConfigMenuSetting";
    public const string MissingError = "Not found DataConfigMenuSetting. Please go to: QuillGame -> DataConfigMenuSetting to setup";

    public string androidLink = "";
    public string iosLink = "";
    public string quillLink = "";
    public string facebookLink = "";
    public string youtubeLink = "";
    public string twitterLink = "";
    public string address = "";
    public string phone = "";
    public string mail = "";

    // Carried by the asset; no screen reads them.
    public bool isShowRate;
    public bool isShowMoreGame;
    public bool isShowPolicy;
    public string moreGameLink = "";

    /// <summary>The settings layer's terms-of-use and privacy pages (settings of the product).</summary>
    public string termsOfUseLink = "";
    public string privacyPolicyLink = "";

    /// <summary>The shipped asset, or none (logged by the caller) when it is missing or unreadable.</summary>
    public static DataConfigMenuSetting? Load()
    {
        var text = Utils.GetFileTextFromResource(ResourcePath);
        if (text == null) return null;
        try
        {
            return JsonSerializer.Deserialize<DataConfigMenuSetting>(text, PlainJson.Options);
        }
        catch (JsonException e)
        {
            Log.Warning($"{ResourcePath} cannot be read: {e.Message}");
            return null;
        }
    }
}
