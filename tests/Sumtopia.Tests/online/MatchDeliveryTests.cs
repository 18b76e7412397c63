/*
 * Checks the delivery rules of match messages: who receives each code, whether it is sent
 * reliably, and which codes only the master may send. SendMatchMessage takes receivers and
 * reliability from the code alone, and a recording network keeps what was sent for comparison. The
 * kick is handled apart, because it has its own send method and carries a plain string.
 */
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Online;

public class MatchDeliveryTests
{
    /// <summary>
    /// One message per code used in the theory below. A new theory row needs an entry here, or the
    /// lookup throws.
    /// </summary>
    private static readonly Dictionary<MsgIds, IMatchMessage> Samples = new()
    {
        [MsgIds.StartMatch] = new StartMatchMessage(1, MatchSamples.Questions(75)),
        [MsgIds.UpdatePlayerScore] = new UpdatePlayerScoreMessage(1, 0),
        [MsgIds.SyncQuestions] = new SyncQuestionsMessage(MatchSamples.Questions(10)),
        [MsgIds.SyncScores] = new SyncPlayerScoresMessage(new Dictionary<int, int> { [0] = 1 }),
        [MsgIds.EndMatch] = new EndRacingMessage(1, [1, 2, 3, 4]),
        [MsgIds.KeepAlive] = new KeepAliveMessage(1),
        [MsgIds.UpdateBotScore] = new BotInternalMessage(2, 1),
        [MsgIds.FishingStartMatch] = new FishingStartMatchMessage(1, MatchSamples.Questions(75), MatchSamples.Pond()),
        [MsgIds.FishingStartChooseAnswer] = new FishingStartChooseAnswerMessage(0, 1, false),
        [MsgIds.FishingEndChooseAnswer] = new FishingEndChooseAnswerMessage(0, 1, ChooseStates.Correct, 1, new FishAnswerModel(), 1, 4),
        [MsgIds.FishingEndMatch] = new FishingEndMatchMessage(1, [1, 2, 3, 4]),
        [MsgIds.FishingDoneChooseAnswer] = new FishingDoneChooseAnswerMessage(0, 1),
    };

    [Theory]
    [InlineData(MsgIds.StartMatch, ReceiverGroup.All, true)]
    [InlineData(MsgIds.UpdatePlayerScore, ReceiverGroup.All, true)]
    [InlineData(MsgIds.SyncQuestions, ReceiverGroup.All, true)]
    [InlineData(MsgIds.SyncScores, ReceiverGroup.All, true)]
    [InlineData(MsgIds.EndMatch, ReceiverGroup.All, true)]
    [InlineData(MsgIds.KeepAlive, ReceiverGroup.Others, false)]
    [InlineData(MsgIds.UpdateBotScore, ReceiverGroup.Others, true)]
    [InlineData(MsgIds.FishingStartMatch, ReceiverGroup.All, true)]
    [InlineData(MsgIds.FishingStartChooseAnswer, ReceiverGroup.MasterClient, true)]
    [InlineData(MsgIds.FishingEndChooseAnswer, ReceiverGroup.All, true)]
    [InlineData(MsgIds.FishingEndMatch, ReceiverGroup.All, true)]
    [InlineData(MsgIds.FishingDoneChooseAnswer, ReceiverGroup.All, true)]
    public void Each_code_goes_to_its_receivers_with_its_reliability_and_the_message_content(MsgIds code, ReceiverGroup receivers, bool reliable)
    {
        var network = new RecordingNetworkManager();

        Assert.True(network.SendMatchMessage(code, Samples[code]));

        var sent = Assert.Single(network.Sent);
        Assert.Equal((code, receivers, reliable), (sent.Code, sent.Receivers, sent.Reliable));
        // The content on the wire is the array from Write, compared item by item.
        Assert.Equal(Samples[code].Write(), (object[])sent.Content!);
    }

    [Fact]
    public void A_kick_is_the_bare_nickname_to_the_others_reliably()
    {
        var network = new RecordingNetworkManager();

        network.SendKicked("Mia");

        Assert.Equal((MsgIds.Kicked, (object?)"Mia", ReceiverGroup.Others, true), Assert.Single(network.Sent));
        // The kick code is rejected by SendMatchMessage whatever message comes with it, so
        // SendKicked remains the way to send one.
        Assert.Throws<ArgumentException>(() => network.SendMatchMessage(MsgIds.Kicked, new KeepAliveMessage(1)));
    }

    [Fact]
    public void Every_match_code_has_a_delivery()
    {
        // Passes by not throwing, so a code added to the enum without a delivery fails here. The
        // value 8 is not defined in the enum and shows that unknown codes do throw.
        foreach (var code in Enum.GetValues<MsgIds>()) MatchDelivery.Of(code);
        Assert.Throws<ArgumentOutOfRangeException>(() => MatchDelivery.Of((MsgIds)8));
    }

    [Fact]
    public void The_master_only_codes_are_the_servers_list_and_the_score_sync()
    {
        var masterOnly = Enum.GetValues<MsgIds>().Where(MatchDelivery.IsMasterOnly).Select(code => (byte)code).ToHashSet();

        // SyncScores is added because the server's list does not hold it, while the client also
        // treats it as master only. Comparing as sets ignores order.
        Assert.True(masterOnly.SetEquals(MasterOnlyEventCodes.All.Append((byte)MsgIds.SyncScores)));
    }
}
