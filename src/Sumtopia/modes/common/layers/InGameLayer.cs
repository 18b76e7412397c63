/*
 * Runs the local player's question cycle: show a question, judge the tap, publish the result and,
 * in modes with a wait, move on by itself. OnActivated has to run before ChooseAnswerObservable is
 * read; it sets the index to -1, so the first ShowNextQuestion shows question 0. A tap goes
 * through OnAnswerTapped to ChooseAnswer, which locks the buttons, stores the answer in the
 * question manager and emits the code. UpdateDisplay picks the visible answer group and the colour
 * methods work on that group, so the display is updated before the choices are enabled.
 */
using System.Globalization;
using R3;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;
using Sumtopia.Questions;
using Sumtopia.Questions.Views;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Modes.Common;

/// <summary>
/// The layer over a mode's scene through which the local player answers: it takes each question from the question
/// manager by its own index, judges the tap, records it and emits the answer code (0 wrong, 1 right, 2 right on a
/// lucky question), then waits and shows the next one. The five modes differ only in their settings and extras.
/// </summary>
public abstract partial class InGameLayer : BaseLayer
{
    public const int DefaultPercent = 5;

    // template
    public Button[] _answerBts = [];
    /// <summary>The selection mark of each button; empty in the modes without marks.</summary>
    public Image[] _answerBtSelects = [];
    /// <summary>Element g shows the questions of group g.</summary>
    public Node[] questionObjects = [];
    public QuestionView questionView = null!;
    public Label[] answerTexts = [];
    public Label[] answerComparisonTexts = [];
    public Node answerGroupObject = null!;
    public Node answerComparisonGroupObject = null!;
    public Node powerUpIcon = null!;
    public Node? questionHolder;
    public Label? timeText;

    // injected
    protected SoundManager? _soundManager;
    protected IQuestionManager? _questionManager;

    /// <summary>
    /// -1 means that no question has been shown yet; ChooseAnswer and Redisplay return early on it.
    /// </summary>
    private int _currentQuestionIndex = -1;
    private Subject<int>? _chooseAnswerSubject;
    /// <summary>
    /// Set by EndMatch only in modes with EndFlag; it stops NextQuestion and Redisplay.
    /// </summary>
    private bool _isEndMatch;
    private bool lucky;
    private int _percent = DefaultPercent;
    /// <summary>
    /// True from a lucky roll until the next IsLucky call uses it up.
    /// </summary>
    private bool luck_cooldown;

    protected abstract InGameLayerSettings Settings { get; }

    public Observable<int> ChooseAnswerObservable =>
        _chooseAnswerSubject ?? throw new InvalidOperationException($"{GetType().Name} is not activated yet");

    public int CurrentQuestionIndex => _currentQuestionIndex;

    /// <summary>The question on screen is a lucky one.</summary>
    public bool IsLuckyQuestion => lucky;

    [Inject]
    public void Construct(IQuestionManager? questionManager = null, SoundManager? soundManager = null)
    {
        _questionManager = questionManager;
        _soundManager = soundManager;
    }

    public override async Task OnActivated()
    {
        await base.OnActivated();
        _chooseAnswerSubject = new Subject<int>();
        _currentQuestionIndex = -1;
        UpdateDisplay(false);
        for (var k = 0; k < _answerBts.Length; k++)
        {
            // Each listener needs its own copy: the loop has a single k, so every button would
            // otherwise report its final value, 3.
            var option = k;
            _answerBts[k].OnClick.AddListener(() => OnAnswerTapped(option));
        }
    }

    public override async Task OnReady()
    {
        await base.OnReady();
        if (Settings.ReleaseAssetsWhenReady) await Resources.UnloadUnusedAssets();
    }

    /// <summary>
    /// Applies from the next roll on; a roll counts as lucky when it is below this value, so 5
    /// makes 0 to 4 lucky and 0 makes none.
    /// </summary>
    public void SetPercent(int percent) => _percent = percent;

    public void ShowNextQuestion()
    {
        _currentQuestionIndex += 1;
        // Rolled once per question and kept, because the answer code and Redisplay both need the
        // same result later.
        lucky = IsLucky();
        UpdateDisplay(lucky);
        EnableAllChoices();
    }

    /// <summary>The lucky roll: after a lucky question the next roll is skipped, so two in a row are never lucky.</summary>
    public bool IsLucky()
    {
        // The skipped roll clears the flag, so the one after it is random again. Each call changes
        // this state, so an extra call would use up the cooldown.
        if (luck_cooldown)
        {
            luck_cooldown = false;
            return false;
        }
        var isLucky = GameRandom.Range(0, 100) < _percent;
        if (isLucky) luck_cooldown = true;
        return isLucky;
    }

    public virtual void EndMatch()
    {
        // NextQuestion checks the flag after its delay, so a wait already running ends without
        // unlocking the buttons again.
        if (Settings.EndFlag) _isEndMatch = true;
        DisableAllChoices();
        if (Settings.EndHidesQuestionHolder) questionHolder?.SetActive(false);
    }

    /// <summary>
    /// Shows the question at the current index again after the question list grew: a layer that ran out shows the
    /// late top-up's question instead of staying empty.
    /// </summary>
    public void Redisplay()
    {
        // An active answer group means that a question is already on screen; going on would unlock
        // the buttons of one that may have been answered.
        if (_isEndMatch || _currentQuestionIndex < 0 || answerGroupObject.ActiveSelf || answerComparisonGroupObject.ActiveSelf) return;
        if (_questionManager?.GetQuestion(_currentQuestionIndex) is null) return;
        UpdateDisplay(lucky);
        EnableAllChoices();
    }

    /// <summary>Writes the remaining whole seconds as mm:ss.</summary>
    public void ShowTimer(long remainTime)
    {
        if (timeText is null) return;
        timeText.Text = FormatTime(remainTime);
    }

    public static string FormatTime(long remainTime)
    {
        // Expects zero or more seconds: 65 gives 01:05, 600 gives 10:00 and 6000 gives 100:00.
        long minutes = remainTime / 60, seconds = remainTime % 60;
        var m = remainTime < 600 ? string.Format(CultureInfo.InvariantCulture, "0{0}", minutes) : minutes.ToString(CultureInfo.InvariantCulture);
        var s = seconds < 10 ? string.Format(CultureInfo.InvariantCulture, "0{0}", seconds) : seconds.ToString(CultureInfo.InvariantCulture);
        return m + ":" + s;
    }

    private void OnAnswerTapped(int index)
    {
        QuillManager.instance?.LogEvent(Settings.TapNames[index], Settings.ScreenName);
        if (Settings.SelectionMarks) _answerBtSelects[index].Node.SetActive(true);
        // ChooseAnswer runs synchronously up to its wait, so the buttons are disabled before this
        // handler returns.
        ChooseAnswer(index).Forget(GetType().Name + ".ChooseAnswer");
    }

    private async Task ChooseAnswer(int index)
    {
        if (_currentQuestionIndex == -1 || _questionManager?.GetQuestion(_currentQuestionIndex) is not { } question) return;
        var right = question.IsCorrect(index);
        var indexCorrect = question.IndexCorrect();
        QuillManager.instance?.LogAnswer(right);
        // A wrong answer gives 0 even on a lucky question; a right one gives 2 if lucky, otherwise
        // 1.
        var code = !right ? 0 : lucky ? 2 : 1;
        _soundManager?.PlaySoundAnswer(right, code);
        DisableAllChoices();
        // Has to follow DisableAllChoices, which dims everything; this brings only the right
        // answer back to full colour.
        ShowIndexCorrect(indexCorrect);
        _questionManager!.UpdateAnswer(_currentQuestionIndex, index);
        // Subscribers run inside this call, before the index moves on, so MatchManager sends the
        // index of the question just answered.
        _chooseAnswerSubject?.OnNext(code);
        if (Settings.NextQuestionWait is { } wait) await NextQuestion(wait);
    }

    private async Task NextQuestion(float wait)
    {
        await GameTask.Delay(wait, this);
        if (_isEndMatch) return;
        ShowNextQuestion();
    }

    /// <summary>
    /// With no question at the index both groups are hidden, which is the state Redisplay looks for
    /// when more questions arrive.
    /// </summary>
    private void UpdateDisplay(bool isLucky)
    {
        var question = _questionManager?.GetQuestion(_currentQuestionIndex);
        if (question is not null)
        {
            var comparison = QuestionUtils.GetQuestionGroupType(question.QuestionType)
                is QuestionGroupTypes.IntegerComparison or QuestionGroupTypes.FractionComparison;
            answerComparisonGroupObject.SetActive(comparison);
            answerGroupObject.SetActive(!comparison);
            ShowAnswers(question, comparison ? answerComparisonTexts : answerTexts, comparison);
        }
        else
        {
            answerGroupObject.SetActive(false);
            answerComparisonGroupObject.SetActive(false);
        }
        ShowQuestion(question);
        powerUpIcon.SetActive(isLucky);
    }

    private static void ShowAnswers(QuestionReceipt question, Label[] texts, bool comparison)
    {
        // Option k belongs to button k: "4,7,9" fills all three labels, while "4,7" leaves the
        // third empty rather than showing an old answer.
        var options = question.Results.Split(',');
        for (var k = 0; k < texts.Length; k++)
        {
            var option = k < options.Length ? options[k] : "";
            texts[k].Text = comparison ? QuestionTexts.ComparisonOptionSign(option) : option;
        }
    }

    private void ShowQuestion(QuestionReceipt? question)
    {
        // Hides all groups first, so an earlier question of another group doesn't stay visible,
        // even when there is no new one.
        foreach (var view in questionObjects) view.SetActive(false);
        if (question is null) return;
        questionView.ShowQuestion(question);
    }

    public void DisableAllChoices()
    {
        foreach (var button in _answerBts)
        {
            button.Interactable = false;
            SetImageColor(button, Dimmed);
        }
        DisableAllTextAnswer();
    }

    public void EnableAllChoices()
    {
        if (Settings.SelectionMarks)
        {
            foreach (var mark in _answerBtSelects)
            {
                mark.Node.SetActive(false);
                mark.Color = Color.White;
            }
        }
        foreach (var button in _answerBts)
        {
            button.Interactable = true;
            SetImageColor(button, Color.White);
        }
        EnableAllTextAnswer();
    }

    private void ShowIndexCorrect(int indexCorrect)
    {
        // An index outside the buttons highlights nothing, and all answers stay dimmed.
        if (indexCorrect < 0 || indexCorrect >= _answerBts.Length) return;
        SetImageColor(_answerBts[indexCorrect], Color.White);
        if (Settings.SelectionMarks) _answerBtSelects[indexCorrect].Color = Color.White;
        foreach (var texts in ShownTexts()) TintText(texts[indexCorrect], Color.White);
    }

    private void DisableAllTextAnswer()
    {
        foreach (var texts in ShownTexts())
            foreach (var text in texts) TintText(text, Dimmed);
    }

    private void EnableAllTextAnswer()
    {
        foreach (var texts in ShownTexts())
            foreach (var text in texts) TintText(text, Color.White);
    }

    /// <summary>
    /// Yields only active groups, so tinting does nothing while both are hidden. A group keeps its
    /// last tint while hidden, which is why EnableAllChoices has to come after UpdateDisplay.
    /// </summary>
    private IEnumerable<Label[]> ShownTexts()
    {
        if (answerGroupObject.ActiveSelf) yield return answerTexts;
        if (answerComparisonGroupObject.ActiveSelf) yield return answerComparisonTexts;
    }

    private static void SetImageColor(Button button, Color color)
    {
        if (button.TargetGraphic is Image image) image.Color = color;
    }
}
