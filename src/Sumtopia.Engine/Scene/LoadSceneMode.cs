namespace Sumtopia.Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (keep-across-loads nodes stay), then loads the new one.</summary>
    Single,

    /// <summary>Loads the scene beside the loaded ones.</summary>
    Additive,
}
