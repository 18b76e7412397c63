using System.Text.Json;

namespace Sumtopia.Platform.InstalledApps;

/// <summary>
/// The desktop stand-in: <c>installed-apps.json</c> in the data folder holds a JSON array of package ids. The file is
/// read again on every query, so a test or a player can change it while the game runs. No file: nothing is installed.
/// </summary>
public sealed class InstalledAppsFile(string dataFolder) : IInstalledAppQuery
{
    public const string FileName = "installed-apps.json";

    public string FilePath { get; } = Path.Combine(dataFolder, FileName);

    public bool IsBound { get; private set; }

    public void Initilized() => IsBound = true;

    public bool CheckApps(string packageId)
    {
        if (!IsBound) Initilized();
        string text;
        try
        {
            if (!File.Exists(FilePath)) return false;
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InstalledAppQueryException($"{FilePath} could not be read: {e.Message}", e);
        }

        string?[]? ids;
        try
        {
            ids = JsonSerializer.Deserialize<string?[]>(text);
        }
        catch (JsonException e)
        {
            throw new InstalledAppQueryException($"{FilePath} is not a JSON array of package ids: {e.Message}", e);
        }
        if (ids == null) throw new InstalledAppQueryException($"{FilePath} is not a JSON array of package ids");
        return Array.IndexOf(ids, packageId) >= 0;
    }

    /// <summary>Writes the list of installed package ids (developer scene, tests).</summary>
    public void Write(IEnumerable<string> packageIds)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var temp = FilePath + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(packageIds.ToArray()));
        File.Move(temp, FilePath, overwrite: true);
    }
}
