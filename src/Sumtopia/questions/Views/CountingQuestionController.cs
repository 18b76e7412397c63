/*
 * Shows a counting question by splitting its count into rows and switching between two prepared
 * holders. ShowQuestion asks CountingRows for the split, then ShowSingleLine or ShowDoubleLines
 * activates one holder, hides the other and hands the counts to the controller on it. Both holders
 * must be bound before the first call.
 */
using System.Globalization;
using Sumtopia.Engine;

namespace Sumtopia.Questions.Views;

/// <summary>Draws a counting question as one or two rows of icons.</summary>
public partial class CountingQuestionController : Behaviour
{
    public Node singleLineObject = null!;
    public Node doubleLinesObject = null!;
    public float iconSize = 40;

    public void ShowQuestion(CountingQuestion question)
    {
        // CountingRows caps the count, so 23 logs this warning and appears as ten and ten.
        if (question.Count > CountingRows.MaxIcons)
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Counting question of {question.Count} items: only {CountingRows.MaxIcons} icons fit, showing that many"));
        var rows = CountingRows.For(question.Count);
        // A count of 7 becomes rows of 5 and 2, while 10 stays in one row.
        if (rows.IsDoubleLine) ShowDoubleLines(rows.First, rows.Second, question.IconIndex);
        else ShowSingleLine(rows.First, question.IconIndex);
    }

    public void ShowSingleLine(int count, int iconIndex)
    {
        // Both holders are set on each call because the other layout may still be visible from an
        // earlier question.
        singleLineObject.SetActive(true);
        doubleLinesObject.SetActive(false);
        Holder<SingleLineCountingController>(singleLineObject).Show(count, iconIndex, iconSize);
    }

    public void ShowDoubleLines(int firstCount, int secondCount, int iconIndex)
    {
        singleLineObject.SetActive(false);
        doubleLinesObject.SetActive(true);
        Holder<DoubleLinesCountingController>(doubleLinesObject).Show(firstCount, secondCount, iconIndex, iconSize);
    }

    private static T Holder<T>(Node holder) where T : class =>
        holder.GetComponent<T>() ?? throw new InvalidOperationException($"counting holder '{holder.Name}' has no {typeof(T).Name}");
}
