using Sumtopia.Core;

namespace Sumtopia.Lobby.Tutorial;

/// <summary>Which tutorial hints were shown: one stored integer per step, under the step's name; 1 means done.</summary>
public static class ConfigTutorial
{
    public enum TUTORIAL_ID
    {
        SELECT_CREATEGAME = 0,
        CREATE_ROOM_RANGES = 1,
        CREATE_ROOM_CATEGORIES = 2,
        CREATE_ROOM_MODES = 3,
        CREATE_ROOM_CREATEGAME = 4,
        ROOM_SELECT_CHARACTER = 5,
        ROOM_SELECT_STARTGAME = 6,
    }

    public static void SetTutorialID(TUTORIAL_ID step)
    {
        Config.Store.SetInt(step.ToString(), 1);
        Config.Store.Save();
    }

    public static bool GetTutorialID(TUTORIAL_ID step) => Config.Store.GetInt(step.ToString(), 0) == 1;
}
