using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Online;

/// <summary>Who receives each match code and how; senders name the code and the message, this table the rest.</summary>
public static class MatchDelivery
{
    public static (ReceiverGroup Receivers, bool Reliable) Of(MsgIds code) => code switch
    {
        MsgIds.StartMatch or MsgIds.UpdatePlayerScore or MsgIds.SyncQuestions or MsgIds.SyncScores or MsgIds.EndMatch
            or MsgIds.FishingStartMatch or MsgIds.FishingEndChooseAnswer or MsgIds.FishingEndMatch
            or MsgIds.FishingDoneChooseAnswer => (ReceiverGroup.All, true),
        // The fishing keep-alive is never started; were it, a lost one would not matter.
        MsgIds.KeepAlive => (ReceiverGroup.Others, false),
        // The master has already applied its bot's answer; a kick must not reach the one who sent it.
        MsgIds.UpdateBotScore or MsgIds.Kicked => (ReceiverGroup.Others, true),
        // Only the master judges a catch, its own seat's included.
        MsgIds.FishingStartChooseAnswer => (ReceiverGroup.MasterClient, true),
        _ => throw new ArgumentOutOfRangeException(nameof(code), code, "not a match code"),
    };

    /// <summary>
    /// Codes only the master sends: those the server refuses from anyone else, and the score sync, which every
    /// zombie lane sends, so its handler says whether it wants the master check.
    /// </summary>
    public static bool IsMasterOnly(MsgIds code) =>
        code == MsgIds.SyncScores || (code is >= 0 and <= (MsgIds)byte.MaxValue && MasterOnlyEventCodes.Contains((byte)code));

    /// <summary>Sends a match message to the code's receivers; false when the room service did not take it.</summary>
    public static bool SendMatchMessage(this INetworkManager network, MsgIds code, IMatchMessage message)
    {
        if (code == MsgIds.Kicked) throw new ArgumentException("a kick carries a nickname, not a message; use SendKicked", nameof(code));
        var (receivers, reliable) = Of(code);
        return network.SendMessage(code, message.Write(), receivers, reliable);
    }

    /// <summary>Tells the others that the player with this nickname must leave the room.</summary>
    public static bool SendKicked(this INetworkManager network, string nickName)
    {
        ArgumentNullException.ThrowIfNull(nickName);
        var (receivers, reliable) = Of(MsgIds.Kicked);
        return network.SendMessage(MsgIds.Kicked, nickName, receivers, reliable);
    }
}
