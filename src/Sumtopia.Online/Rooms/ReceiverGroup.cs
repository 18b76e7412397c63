namespace Sumtopia.Online.Rooms;

/// <summary>Who receives a raised event.</summary>
public enum ReceiverGroup : byte
{
    /// <summary>Every other player of the room.</summary>
    Others = 0,

    /// <summary>Every player of the room, the sender included.</summary>
    All = 1,

    /// <summary>The room's master client only (the sender too when it is the master).</summary>
    MasterClient = 2,
}
