/*
 * Checks when an answer triggers another batch of questions and what then goes out on the network.
 * IsNeeded is tested alone as a threshold, then SendIfNeeded runs against a recording network, so
 * its results can be matched with the captured sends. The caller keeps the count of questions
 * held; SendIfNeeded only receives it.
 */
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;
using Sumtopia.Questions;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Online;

[Collection(GameRandomCollection.Name)]
public class QuestionTopUpTests
{
    /// <summary>
    /// The first index that qualifies is the count minus 2: 73 for 75 questions, 83 for 85.
    /// </summary>
    [Theory]
    [InlineData(75, 0, false)]
    [InlineData(75, 72, false)]
    [InlineData(75, 73, true)]
    [InlineData(75, 74, true)]
    [InlineData(85, 74, false)]
    [InlineData(85, 83, true)]
    public void Only_an_answer_within_the_last_two_questions_held_calls_for_ten_more(int questionCount, int answeredIndex, bool needed)
    {
        Assert.Equal(needed, QuestionTopUp.IsNeeded(questionCount, answeredIndex));
    }

    [Fact]
    public void Answers_that_arrive_before_the_first_batch_returns_each_send_a_batch_of_ten()
    {
        using var _ = RandomScope.Seeded(5);
        var network = new RecordingNetworkManager();
        var questions = new QuestionService();
        QuestionTypes[] types = [QuestionTypes.IntegerAddition];
        var held = 75;

        // index 73 and then 74 arrive while the master still holds 75; the first batch's echo then raises it to 85
        var sent = new[] { 72, 73, 74 }.Select(index => QuestionTopUp.SendIfNeeded(network, questions, types, 10, held, index)).ToList();
        // Raising the count is what stops the sending: index 74 passed the threshold of 73 while
        // 75 were held, but falls short of 83 now.
        held += 10;
        sent.Add(QuestionTopUp.SendIfNeeded(network, questions, types, 10, held, 74));

        Assert.Equal([false, true, true, false], sent);
        Assert.Equal(2, network.Sent.Count);
        Assert.All(network.Sent, s =>
        {
            Assert.Equal((MsgIds.SyncQuestions, ReceiverGroup.All, true), (s.Code, s.Receivers, s.Reliable));
            Assert.Equal(10, new SyncQuestionsMessage(s.Content).Questions.Count);
        });
    }
}
