namespace Sumtopia.Online;

/// <summary>Codes of the match events; the value travels as the event's one-byte code.</summary>
public enum MsgIds
{
    StartMatch = 0,
    UpdatePlayerScore = 1,
    SyncQuestions = 2,
    SyncScores = 3,
    EndMatch = 4,
    KeepAlive = 5,
    UpdateBotScore = 6,
    Kicked = 7,
    FishingStartMatch = 101,
    FishingStartChooseAnswer = 102,
    FishingEndChooseAnswer = 103,
    FishingEndMatch = 104,
    FishingDoneChooseAnswer = 105,
}
