/*
 * Pins the array layout of the match messages and the way their constructors refuse content that
 * doesn't fit. The Cases table drives a round trip: a message writes its array, ValueCodec encodes
 * and decodes it, a constructor reads it, and the result must write the same content again.
 * Separate tests spell out layouts in which order or element count carries meaning. The Malformed
 * table hands bad content straight to the constructors, without the codec, and checks the error
 * text. A new message needs a row in both tables to get the same cover.
 */
using Sumtopia.Online.Codec;
using Sumtopia.Online.Messages;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Online.Messages;

public class MatchMessageTests
{
    /// <summary>
    /// Make builds a fresh sample, Read is the constructor that parses received content, and Kinds
    /// lists the expected runtime type of each written element in order. Make and Read may use
    /// different classes, as in the sent fishing end.
    /// </summary>
    private sealed record Case(Func<IMatchMessage> Make, Func<object?, IMatchMessage> Read, Type[] Kinds);

    /// <summary>
    /// These must stay above Cases: static fields are initialised in textual order, so further down
    /// they would still be null when the table copies them into its Kinds lists.
    /// </summary>
    private static readonly Type I = typeof(int), L = typeof(long), B = typeof(byte), T = typeof(string), F = typeof(bool);

    /// <summary>
    /// Lengths follow the seats: an end message for four seats is one long and four ints, the
    /// climbing end has two ints per seat and so 1 + 2 * 4 = 9 elements, and a score sync has a
    /// count byte and two ints per entry. Keys are set through the indexer, so a repeated name
    /// would silently replace the earlier case, not fail.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["start of 75"] = new(() => new StartMatchMessage(1_767_000_000_123, MatchSamples.Questions(75)), c => new StartMatchMessage(c), [L, T]),
        ["answer"] = new(() => new UpdatePlayerScoreMessage(2, 73), c => new UpdatePlayerScoreMessage(c), [I, I]),
        ["top-up of 10"] = new(() => new SyncQuestionsMessage(MatchSamples.Questions(10)), c => new SyncQuestionsMessage(c), [T]),
        ["score sync of 4"] = new(() => new SyncPlayerScoresMessage(new Dictionary<int, int> { [0] = 7, [1] = 0, [2] = 12, [3] = 3 }),
            c => new SyncPlayerScoresMessage(c), [B, I, I, I, I, I, I, I, I]),
        ["score sync of 0"] = new(() => new SyncPlayerScoresMessage(new Dictionary<int, int>()), c => new SyncPlayerScoresMessage(c), [B]),
        ["racing end"] = new(() => new EndRacingMessage(5, [61_000, 70_500, 0, 99_999]), c => new EndRacingMessage(c), [L, I, I, I, I]),
        ["basketball end"] = new(() => new EndBasketBallMessage(5, [3, 1, 0, 8]), c => new EndBasketBallMessage(c), [L, I, I, I, I]),
        ["climbing end"] = new(() => new EndClimbingMessage(5, [41_000, 0, 52_000, 60_000], [21, 9, 21, 14]),
            c => new EndClimbingMessage(c), [L, I, I, I, I, I, I, I, I]),
        ["tower end"] = new(() => new EndTowerMessage(5, [30, 12, 30, 4]), c => new EndTowerMessage(c), [L, I, I, I, I]),
        ["zombie end of 2"] = new(() => new EndZombieMessage(5, [17, 2]), c => new EndZombieMessage(c), [L, I, I]),
        ["keep-alive"] = new(() => new KeepAliveMessage(long.MaxValue), c => new KeepAliveMessage(c), [L]),
        ["bot answer"] = new(() => new BotInternalMessage(3, 2), c => new BotInternalMessage(c), [I, I]),
        ["fishing start"] = new(() => new FishingStartMatchMessage(9, MatchSamples.Questions(75), MatchSamples.Pond()),
            c => new FishingStartMatchMessage(c), [L, T, T]),
        ["catch request"] = new(() => new FishingStartChooseAnswerMessage(1, 5, true), c => new FishingStartChooseAnswerMessage(c), [I, I, F]),
        ["catch verdict"] = new(() => new FishingEndChooseAnswerMessage(2, 4, ChooseStates.Incorrect, 11,
                new FishAnswerModel { FishId = 4, Value = "1", State = FishAnswerStates.Unavailable, AnswerType = Sumtopia.Questions.AnswerTypes.Comparison }, 0, 6),
            c => new FishingEndChooseAnswerMessage(c), [I, I, I, I, T, I, I]),
        ["fishing end sent"] = new(() => new FishingEndMatchMessage(7, [9, 4, 0, 12]), c => new FishingEndMatchMessage(c), [L, I, I, I, I]),
        ["fishing end read"] = new(() => new EndFishingMessage(7, [9, 4, 0, 12]), c => new EndFishingMessage(c), [L, I, I, I, I]),
        ["catch done"] = new(() => new FishingDoneChooseAnswerMessage(3, 5), c => new FishingDoneChooseAnswerMessage(c), [I, I]),
        ["ready"] = new(() => new ReadyMatchMessage(2), c => new ReadyMatchMessage(c), [I]),
        ["one fish answer"] = new(() => new FishingSyncAnswerMessage(4, MatchSamples.Pond()[4]), c => new FishingSyncAnswerMessage(c), [I, T]),
        ["every fish answer"] = new(() => new FishingSyncAnswersMessage(MatchSamples.Pond()), c => new FishingSyncAnswersMessage(c), [T]),
    };

    /// <summary>
    /// Hands the theory just the names, which show up readably in test results; the test looks up
    /// the delegates itself.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Every_message_writes_its_layout_and_reads_back_the_same_fields_across_the_wire(string name)
    {
        var sample = Cases[name];
        var content = sample.Make().Write();

        // Compares exact types, not just values, because the readers refuse an int where a long
        // belongs and the reverse.
        Assert.Equal(sample.Kinds, content.Select(element => element.GetType()));

        // Sending the content through the codec shows that it keeps the element types; a long that
        // came back as an int would be refused by the reader below.
        var received = ValueCodec.Decode(ValueCodec.Encode(content));
        var read = sample.Read(received);
        // Writing the read message again compares its fields without needing equality on the
        // message classes. The log text and Check are then tested on the same instance, where null
        // from Check means it has no objection.
        Assert.Equal(content, read.Write());
        Assert.Equal(sample.Make().ToString(), read.ToString());
        Assert.Null(read.Check());
    }

    [Fact]
    public void A_start_of_75_questions_is_one_time_and_one_text_of_75_receipts()
    {
        var content = new StartMatchMessage(42, MatchSamples.Questions(75)).Write();

        // The whole list travels as one string, so 75 receipts have 74 bars between them.
        Assert.Equal(74, ((string)content[1]).Count(c => c == '|'));
        var read = new StartMatchMessage(content);
        Assert.Equal(42, read.StartTime);
        Assert.Equal(MatchSamples.Questions(75).Select(q => q.ToString()), read.Questions.Select(q => q.ToString()));
    }

    [Fact]
    public void A_score_sync_writes_the_count_byte_then_seat_and_score_pairs_in_map_order()
    {
        var content = new SyncPlayerScoresMessage(new Dictionary<int, int> { [0] = 7, [1] = 0, [2] = 12, [3] = 3 }).Write();

        // The leading byte counts entries, not elements: 4 entries make 1 + 2 * 4 = 9 elements.
        // The reader uses it to verify the array's length.
        Assert.Equal(new object[] { (byte)4, 0, 7, 1, 0, 2, 12, 3, 3 }, content);
        Assert.Equal(new Dictionary<int, int> { [0] = 7, [1] = 0, [2] = 12, [3] = 3 }, new SyncPlayerScoresMessage(content).Scores);
    }

    [Fact]
    public void A_read_score_sync_keeps_the_order_it_arrived_in_and_looks_seats_up()
    {
        // The seats arrive as 2, 0, 3 and seat 1 is left out, so arrival order, lookup by seat and
        // an absent seat can be told apart.
        var scores = new SyncPlayerScoresMessage(new object[] { (byte)3, 2, 12, 0, 7, 3, 3 }).Scores;

        Assert.Equal([2, 0, 3], scores.Select(entry => entry.Key));
        Assert.Equal((12, 7, 3), (scores[2], scores[0], scores[3]));
        // An absent seat is reported as missing and doesn't read as a score of 0, which is a valid
        // score.
        Assert.False(scores.TryGetValue(1, out _));
        Assert.Throws<KeyNotFoundException>(() => scores[1]);
    }

    [Fact]
    public void A_climbing_end_holds_every_duration_before_every_score()
    {
        var content = new EndClimbingMessage(5, [41_000, 0, 52_000, 60_000], [21, 9, 21, 14]).Write();

        // No seat count is written, so the reader derives it from the length: (9 - 1) / 2 = 4.
        // Seat i then has its duration at element 1 + i and its score at element 5 + i;
        // interleaving the two would still have a valid length but mix up the values.
        Assert.Equal(new object[] { 5L, 41_000, 0, 52_000, 60_000, 21, 9, 21, 14 }, content);
        var read = new EndClimbingMessage(content);
        Assert.Equal([41_000, 0, 52_000, 60_000], read.Durations);
        Assert.Equal([21, 9, 21, 14], read.Scores);
    }

    [Fact]
    public void A_catch_verdict_reads_its_released_answer_with_no_slot_and_its_indexes_also_from_text()
    {
        // The state 1 reads as Correct, and the last two elements are strings on purpose: those
        // two indexes are accepted as an int or as decimal text.
        var read = new FishingEndChooseAnswerMessage(new object[] { 2, 4, 1, 11, "4:1:1:1", "0", "6" });

        Assert.Equal(ChooseStates.Correct, read.ChooseState);
        Assert.Equal(-1, read.NewAnswer.FishIndex);
        Assert.Equal("4:1:1:1", read.NewAnswer.ToString());
        Assert.Equal((0, 6), (read.CorrectAnswerIndex, read.NextQuestionIndex));
    }

    /// <summary>
    /// Each row has a label, the constructor to call, the content and a fragment of the expected
    /// message. Element numbers count from 0 over the whole array, while a bracketed index counts
    /// seats: Scores[1] of a tower end is element 2, because the time comes first. For the count
    /// byte 2, the expected length is 1 + 2 * 2 = 5.
    /// </summary>
    public static TheoryData<string, Func<object?, IMatchMessage>, object?, string> Malformed => new()
    {
        { "not an array", c => new UpdatePlayerScoreMessage(c), "1,2", "(code 1 UpdatePlayerScore): content is a String, not an array" },
        { "null content", c => new UpdatePlayerScoreMessage(c), null, "content is null" },
        { "int array", c => new UpdatePlayerScoreMessage(c), new[] { 1, 2 }, "content is an Int32[], not an array" },
        { "short answer", c => new UpdatePlayerScoreMessage(c), new object[] { 1 }, "has 1 elements instead of 2" },
        { "long answer", c => new UpdatePlayerScoreMessage(c), new object[] { 1, 2, 3 }, "has 3 elements instead of 2" },
        { "answer index as long", c => new UpdatePlayerScoreMessage(c), new object[] { 1, 2L }, "element 1 QuestionIndex is an Int64, not an Int32" },
        { "start time as int", c => new StartMatchMessage(c), new object[] { 5, "0:7,5:12:12,9,15:" }, "(code 0 StartMatch): element 0 StartTime is an Int32, not an Int64" },
        { "unreadable list", c => new StartMatchMessage(c), new object[] { 5L, "0:7,5:12:12,9,15:|garbage" }, "element 1 Questions does not read: Question 1 of the list" },
        { "empty top-up", c => new SyncQuestionsMessage(c), new object[] { "" }, "(code 2 SyncQuestions): element 0 Questions does not read" },
        { "top-up list as number", c => new SyncQuestionsMessage(c), new object[] { 5 }, "element 0 Questions is an Int32, not a String" },
        { "no score count", c => new SyncPlayerScoresMessage(c), Array.Empty<object>(), "(code 3 SyncScores): has 0 elements, fewer than 1" },
        { "score count as int", c => new SyncPlayerScoresMessage(c), new object[] { 1, 0, 5 }, "element 0 Count is an Int32, not a Byte" },
        { "score count past pairs", c => new SyncPlayerScoresMessage(c), new object[] { (byte)2, 0, 5 }, "has 3 elements for 2 entries instead of 5" },
        { "repeated seat", c => new SyncPlayerScoresMessage(c), new object[] { (byte)2, 1, 5, 1, 6 }, "element 3 repeats the seat 1" },
        { "score as text", c => new SyncPlayerScoresMessage(c), new object[] { (byte)1, 0, "5" }, "element 2 Score is a String, not an Int32" },
        { "end without time", c => new EndBasketBallMessage(c), Array.Empty<object>(), "(code 4 EndMatch): has 0 elements, fewer than 1" },
        { "end score as float", c => new EndTowerMessage(c), new object[] { 5L, 1, 2.5f }, "element 2 Scores[1] is a Single, not an Int32" },
        { "end time as int", c => new EndZombieMessage(c), new object[] { 5, 1 }, "element 0 EndTime is an Int32, not an Int64" },
        { "racing duration as long", c => new EndRacingMessage(c), new object[] { 5L, 1L }, "element 1 Durations[0] is an Int64" },
        { "climbing half element", c => new EndClimbingMessage(c), new object[] { 5L, 1, 2, 3 }, "has 4 elements, not 1 + 2 per seat" },
        { "climbing score as text", c => new EndClimbingMessage(c), new object[] { 5L, 1, "2" }, "element 2 Scores[0] is a String" },
        { "keep-alive as int", c => new KeepAliveMessage(c), new object[] { 5 }, "(code 5 KeepAlive): element 0 CurrentTime is an Int32" },
        { "bot answer as bool", c => new BotInternalMessage(c), new object[] { 0, true }, "(code 6 UpdateBotScore): element 1 IsCorrect is a Boolean" },
        { "short fish answer", c => new FishingStartMatchMessage(c), new object[] { 5L, "0:7,5:12:12,9,15:", "1:2:0" }, "(code 101 FishingStartMatch): element 2 FishAnswers does not read: Fish answer 0 of the list" },
        { "lucky as int", c => new FishingStartChooseAnswerMessage(c), new object[] { 0, 1, 1 }, "(code 102 FishingStartChooseAnswer): element 2 Lucky is an Int32, not a Boolean" },
        { "verdict of six", c => new FishingEndChooseAnswerMessage(c), new object[] { 0, 1, 1, 3, "4:1:0:1", 0 }, "(code 103 FishingEndChooseAnswer): has 6 elements instead of 7" },
        { "verdict answer unreadable", c => new FishingEndChooseAnswerMessage(c), new object[] { 0, 1, 1, 3, "4:1", 0, 4 }, "element 4 NewAnswer does not read" },
        { "verdict index not a number", c => new FishingEndChooseAnswerMessage(c), new object[] { 0, 1, 1, 3, "4:1:0:1", "x", 4 }, "element 5 CorrectAnswerIndex is a String, not an Int32 or its decimal text" },
        { "fishing end score as long", c => new EndFishingMessage(c), new object[] { 5L, 3L }, "(code 104 FishingEndMatch): element 1 Scores[0] is an Int64" },
        { "sent fishing end as text", c => new FishingEndMatchMessage(c), "5,3", "FishingEndMatchMessage (code 104 FishingEndMatch): content is a String" },
        { "done of one", c => new FishingDoneChooseAnswerMessage(c), new object[] { 0 }, "(code 105 FishingDoneChooseAnswer): has 1 elements instead of 2" },
        { "ready as text", c => new ReadyMatchMessage(c), new object[] { "0" }, "ReadyMatchMessage: element 0 PlayerIndex is a String" },
        { "sync answer index not a number", c => new FishingSyncAnswerMessage(c), new object[] { "x", "4:1:0:1" }, "FishingSyncAnswerMessage: element 0 AnswerIndex" },
        { "sync answers short", c => new FishingSyncAnswersMessage(c), new object[] { "4:1:0:1|4:1:0" }, "FishingSyncAnswersMessage: element 0 FishAnswers does not read: Fish answer 1 of the list" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_content_of_the_wrong_shape_fails_with_a_format_error_naming_code_and_element(
        string shape, Func<object?, IMatchMessage> read, object? content, string expected)
    {
        // Assert.Throws wants exactly FormatException, so an InvalidCastException or
        // IndexOutOfRangeException escaping from a constructor fails the case.
        var error = Assert.Throws<FormatException>(() => read(content));

        // Uses a plain condition with its own text so that a failure names the malformed shape
        // along with the actual message.
        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), $"{shape}: '{error.Message}' lacks '{expected}'");
    }

    /// <summary>
    /// The value 9 has no name in the enum and is printed as its number, so logging a verdict with
    /// an unknown state still gives a usable line.
    /// </summary>
    [Theory]
    [InlineData(ChooseStates.Incorrect, "ChooseState=Incorrect")]
    [InlineData((ChooseStates)9, "ChooseState=9")]
    public void Log_texts_name_the_verdict_state_and_the_released_answer(ChooseStates state, string stateText)
    {
        var verdict = new FishingEndChooseAnswerMessage(2, 4, state, 11,
            new FishAnswerModel { FishId = 4, Value = "1", State = FishAnswerStates.Unavailable, AnswerType = Sumtopia.Questions.AnswerTypes.Comparison }, 0, 6);

        Assert.Equal($"PlayerIndex=2, AnswerIndex=4, {stateText}, Score=11, NewAnswer=4:1:1:1, CorrectAnswerIndex=0, NextQuestionIndex=6", verdict.ToString());
        Assert.Equal("PlayerIndex=3, AnswerIndex=5", new FishingDoneChooseAnswerMessage(3, 5).ToString());
        // IsCorrect is an int despite its name and can carry 2, the answer a bot gives when right
        // with luck; a bool in its place is refused.
        Assert.Equal("PlayerIndex=1, IsCorrect=2", new BotInternalMessage(1, 2).ToString());
    }
}
