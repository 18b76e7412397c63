/*
 * Packs one judged catch into a flat array of seven elements and unpacks it again. Write fixes the
 * element order and the content constructor reads the same positions, so the two must change
 * together. Read passes a received content to that constructor, and Check then tests the ranges of
 * the parsed indexes.
 */
using Sumtopia.Questions;
using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>Code 103: the master's verdict on a catch and the answer that replaces the used one.</summary>
public sealed class FishingEndChooseAnswerMessage : IMatchMessage<FishingEndChooseAnswerMessage>
{
    public FishingEndChooseAnswerMessage(int playerIndex, int answerIndex, ChooseStates chooseState, int score,
        FishAnswerModel newAnswer, int correctAnswerIndex, int nextQuestionIndex)
    {
        PlayerIndex = playerIndex;
        AnswerIndex = answerIndex;
        ChooseState = chooseState;
        Score = score;
        NewAnswer = newAnswer;
        CorrectAnswerIndex = correctAnswerIndex;
        NextQuestionIndex = nextQuestionIndex;
    }

    public FishingEndChooseAnswerMessage(object? content)
    {
        var reader = ContentReader.Exact(MsgIds.FishingEndChooseAnswer, nameof(FishingEndChooseAnswerMessage), content, 7);
        PlayerIndex = reader.Int32(0, nameof(PlayerIndex));
        AnswerIndex = reader.Int32(1, nameof(AnswerIndex));
        // The enum travels as its number: Write casts it to int and this cast turns it back, so
        // renumbering ChooseStates changes what devices tell each other.
        ChooseState = (ChooseStates)reader.Int32(2, nameof(ChooseState));
        Score = reader.Int32(3, nameof(Score));
        // The replacement travels as text, so FishAnswerModel.ToString must keep producing what
        // its string constructor parses.
        NewAnswer = reader.Parse(4, nameof(NewAnswer), text => new FishAnswerModel(text));
        // Write puts plain integers in the last two elements, but they are read with Int32OrText,
        // unlike the indexes before them.
        CorrectAnswerIndex = reader.Int32OrText(5, nameof(CorrectAnswerIndex));
        NextQuestionIndex = reader.Int32OrText(6, nameof(NextQuestionIndex));
    }

    public int PlayerIndex { get; set; }

    /// <summary>The fish answer the player chose.</summary>
    public int AnswerIndex { get; set; }

    public ChooseStates ChooseState { get; set; }

    /// <summary>The seat's new total.</summary>
    public int Score { get; set; }

    /// <summary>The replacement, unavailable until the catch is done.</summary>
    public FishAnswerModel NewAnswer { get; set; }

    /// <summary>The answer that was used up and now holds the replacement.</summary>
    public int CorrectAnswerIndex { get; set; }

    /// <summary>The seat's next question.</summary>
    public int NextQuestionIndex { get; set; }

    public static FishingEndChooseAnswerMessage Read(object? content) => new(content);

    public object[] Write() => [PlayerIndex, AnswerIndex, (int)ChooseState, Score, NewAnswer.ToString(), CorrectAnswerIndex, NextQuestionIndex];

    /// <summary>
    /// The first problem found is the only one reported: with PlayerIndex 4 and AnswerIndex 9 the
    /// result is "PlayerIndex 4 is not a seat 0 to 3".
    /// </summary>
    public string? Check() => MatchChecks.Seat(PlayerIndex, nameof(PlayerIndex))
        ?? MatchChecks.FishAnswer(AnswerIndex, nameof(AnswerIndex))
        ?? MatchChecks.FishAnswer(CorrectAnswerIndex, nameof(CorrectAnswerIndex))
        ?? MatchChecks.NotNegative(NextQuestionIndex, nameof(NextQuestionIndex));

    public override string ToString() => Invariant(
        $"PlayerIndex={PlayerIndex}, AnswerIndex={AnswerIndex}, ChooseState={QuestionUtils.EnumText(ChooseState)}, Score={Score}, NewAnswer={NewAnswer}, CorrectAnswerIndex={CorrectAnswerIndex}, NextQuestionIndex={NextQuestionIndex}");
}
