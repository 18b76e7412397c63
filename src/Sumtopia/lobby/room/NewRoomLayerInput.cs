using Sumtopia.Core.Ui;

namespace Sumtopia.Lobby.Room;

/// <summary>How the waiting room opens: the countdown it starts from, and where leaving leads.</summary>
public sealed class NewRoomLayerInput : BaseViewInput
{
    /// <summary>Start value of the start countdown in seconds; used online only (offline it starts from 0).</summary>
    public float countdown;

    /// <summary>Entered through quick match: leaving or being kicked returns home.</summary>
    public bool IsRandom;

    /// <summary>The room is reused (a rematch, back from the friends screen): its status goes back to Waiting.</summary>
    public bool IsContinued;
}
