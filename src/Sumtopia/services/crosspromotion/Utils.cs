using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Services.CrossPromotion;

/// <summary>The cross-promotion's small helpers for files, buttons and the network.</summary>
public static class Utils
{
    public static bool CheckIfInternet() => ServicePlatform.For(GameHost.Current).Reachability.IsReachable;

    public static void DisableButtons(params Button[] buttons)
    {
        foreach (var button in buttons) button.Interactable = false;
    }

    public static void EnableButtons(params Button[] buttons)
    {
        foreach (var button in buttons) button.Interactable = true;
    }

    /// <summary>The picture in the file, or null when the file is missing or does not decode (logged).</summary>
    public static Texture? LoadTextureFromFile(string filePath)
    {
        if (!File.Exists(filePath)) return null;
        try
        {
            return ImageDecoder.Load(filePath);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[CrossPromotion] texture {filePath} could not be loaded: {e.Message}");
            return null;
        }
    }

    public static string LoadTextAssetFromFile(string filePath) => File.ReadAllText(filePath);
}
