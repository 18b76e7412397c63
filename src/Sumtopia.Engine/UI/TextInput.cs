/*
 * Edits a single line of text from keyboard input while focused. Focus normally comes from
 * UiEventSystem.Select, which calls OnSelected and OnDeselected; Update then applies typing,
 * paste, deletion, caret moves and submit in that order. Text set by code goes through SetText and
 * edits by the user through Insert and Replace, and both paths refresh the label and placeholder
 * through ShowText. The caret image is a child node of the label, created on first use and placed
 * by measuring the text before the caret.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Sumtopia.Engine.Input;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.UI;

/// <summary>
/// A one-line text field: focus by tapping, type, paste (Ctrl+V), move the caret (arrows, Home, End), delete
/// (Backspace, Delete); Enter submits and ends editing. Control characters are refused and
/// <see cref="CharacterLimit"/> caps the length in characters.
/// </summary>
public sealed class TextInput : Selectable, IPointerClickHandler
{
    private string _text = "";
    /// <summary>
    /// An index into _text in UTF-16 units, from 0 to _text.Length; it sits before the character at
    /// that index.
    /// </summary>
    private int _caret;
    private Image? _caretImage;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Enter pressed: the text as submitted.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Editing ended (submit, Escape, focus lost).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public Label? TextLabel { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    private void SetText(string value, bool notify)
    {
        value = Clean(value);
        // The cut must not leave half a surrogate pair. With limit 3, "ab" plus an emoji has
        // length 4 and its third unit is a high surrogate, so only "ab" is kept.
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
            value = value[..(char.IsHighSurrogate(value[CharacterLimit - 1]) ? CharacterLimit - 1 : CharacterLimit)];
        if (value == _text) return;
        _text = value;
        // A shorter text could leave the caret past the end, and slicing or inserting there would
        // throw.
        _caret = Math.Min(_caret, _text.Length);
        ShowText();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>The text without control characters (newlines, tabs and the like).</summary>
    public static string Clean(string s)
    {
        // The first pass looks for a rejected character, so text that needs no change is returned
        // without building a new string.
        bool clean = true;
        foreach (var c in s) if (IsRejected(c)) { clean = false; break; }
        if (clean) return s;
        var sb = new StringBuilder(s.Length);
        foreach (var c in s) if (!IsRejected(c)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>
    /// Rejects the control ranges below 0x20 and from 0x7F to 0x9F, and the Unicode line and
    /// paragraph separators. It takes an int so that both chars and full code points can be tested.
    /// </summary>
    private static bool IsRejected(int c) => c < 0x20 || (c >= 0x7F && c <= 0x9F) || c == 0x2028 || c == 0x2029;

    protected override void Start() => ShowText();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (!IsFocused) UiEventSystem.Current?.Select(this);
        // A click puts the caret at the end, also when the field was already focused and Select is
        // skipped.
        _caret = _text.Length;
    }

    /// <summary>Focuses the field as a tap would.</summary>
    public void Activate()
    {
        // Going through the event system lets the previously focused widget end its own focus;
        // without one, the field focuses itself directly.
        if (UiEventSystem.Current is { } es) es.Select(this);
        else OnSelected();
    }

    public void Deactivate()
    {
        // Select(null) calls back into OnDeselected, so either branch ends the edit there.
        if (UiEventSystem.Current is { Selected: var s } es && s == this) es.Select(null);
        else OnDeselected();
    }

    protected internal override void OnSelected()
    {
        if (!IsInteractable()) return;
        IsFocused = true;
        _caret = _text.Length;
    }

    protected internal override void OnDeselected()
    {
        // The guard makes OnEndEdit fire once per edit, even if deselection is requested again.
        // IsFocused is cleared before the event, so listeners already see the field as unfocused.
        if (!IsFocused) return;
        IsFocused = false;
        ShowCaret(false);
        OnEndEdit.Invoke(_text);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) Deactivate();
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        var input = Input.Input.Current;
        // Turning interaction off during an edit ends the edit instead of leaving the field
        // focused.
        if (!IsInteractable()) { Deactivate(); return; }
        var typed = input.TypedCharacters;
        // Characters typed with Control held are skipped, so that a shortcut such as Ctrl+V does
        // not also insert its letter.
        if (typed.Count > 0 && !input.ControlHeld)
        {
            var sb = new StringBuilder();
            // ConvertFromUtf32 throws for surrogate values and numbers outside Unicode, so
            // Rune.IsValid filters them first.
            foreach (var cp in typed)
                if (!IsRejected(cp) && Rune.IsValid(cp)) sb.Append(char.ConvertFromUtf32(cp));
            Insert(sb.ToString());
        }
        if (input.ControlHeld && input.GetKeyDown(Key.V)) Insert(Clean(input.GetClipboardText()));
        if (input.GetKeyRepeat(Key.Backspace) && _caret > 0)
        {
            int start = PreviousBoundary(_caret);
            int len = _caret - start;
            // The caret moves before Replace, because Replace does not adjust it and its listeners
            // may read CaretPosition.
            _caret = start;
            Replace(_text.Remove(start, len));
        }
        // Deleting forward leaves the caret where it is, since the text before it does not change.
        if (input.GetKeyRepeat(Key.Delete) && _caret < _text.Length)
            Replace(_text.Remove(_caret, NextBoundary(_caret) - _caret));
        if (input.GetKeyRepeat(Key.Left) && _caret > 0) _caret = PreviousBoundary(_caret);
        if (input.GetKeyRepeat(Key.Right) && _caret < _text.Length) _caret = NextBoundary(_caret);
        if (input.GetKeyDown(Key.Home)) _caret = 0;
        if (input.GetKeyDown(Key.End)) _caret = _text.Length;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            // Submit is raised before Deactivate, so OnSubmit listeners run before those of
            // OnEndEdit.
            OnSubmit.Invoke(_text);
            Deactivate();
            return;
        }
        if (input.GetKeyDown(Key.Escape)) { Deactivate(); return; }
        UpdateCaret();
    }

    // The caret moves and deletes by whole characters as the reader sees them: an emoji's surrogate pair, or a
    // letter with its combining marks (decomposed Vietnamese), never split.
    private int PreviousBoundary(int index)
    {
        // Text elements can only be measured forward, so the scan starts at 0 and returns the last
        // boundary before index. For "e", a combining accent and "x", index 3 gives 2 and index 2
        // gives 0, skipping letter and accent together.
        int start = 0;
        while (true)
        {
            int next = start + StringInfo.GetNextTextElementLength(_text, start);
            if (next >= index) return start;
            start = next;
        }
    }

    private int NextBoundary(int index) => Math.Min(_text.Length, index + StringInfo.GetNextTextElementLength(_text, index));

    private void Insert(string s)
    {
        if (s.Length == 0) return;
        if (CharacterLimit > 0)
        {
            // Only the part of the insertion that fits is kept, again without splitting a
            // surrogate pair: with room for 1 unit, an emoji of two units is dropped whole.
            int room = CharacterLimit - _text.Length;
            if (room <= 0) return;
            if (s.Length > room) s = s[..(char.IsHighSurrogate(s[room - 1]) ? room - 1 : room)];
        }
        // The new text is built with the old caret; only then does the caret move behind the
        // inserted part.
        var next = _text.Insert(_caret, s);
        _caret += s.Length;
        Replace(next);
    }

    /// <summary>
    /// Callers must have set a caret that is valid for the new text, since it is not clamped here.
    /// </summary>
    private void Replace(string next)
    {
        if (next == _text) return;
        _text = next;
        ShowText();
        OnValueChanged.Invoke(_text);
    }

    private void ShowText()
    {
        if (TextLabel != null)
        {
            // Rich text is switched off so that typed markup shows as plain characters.
            TextLabel.RichText = false;
            TextLabel.Text = _text;
        }
        // A placeholder on the field's own node is left alone, because deactivating that node
        // would switch off the field too.
        if (Placeholder != null && Placeholder.Node != Node) Placeholder.Node.SetActive(_text.Length == 0);
    }

    private void UpdateCaret()
    {
        if (TextLabel == null) return;
        // The caret node is made on first use and again if it was destroyed. It takes no raycasts,
        // so taps reach what lies beneath it.
        if (_caretImage == null || _caretImage.IsDestroyed)
        {
            var node = new Node("Caret", new RectTransform());
            node.SetParent(TextLabel.Node, false);
            _caretImage = node.AddComponent<Image>();
            _caretImage.RaycastTarget = false;
        }
        // Each second the caret shows for 0.6 s and hides for 0.4 s, on unscaled time.
        bool blinkOn = (Time.UnscaledTime % 1f) < 0.6f;
        ShowCaret(blinkOn);
        var label = TextLabel;
        var font = label.Font ?? Label.DefaultFont;
        float size = label.FontSize;
        var rect = label.RectTransform.Rect;
        float full = font.Measure(_text, size), before = font.Measure(_text[.._caret], size);
        // Relies on the alignment values running in rows of three: remainder 0 starts at the left
        // edge, 1 centres, 2 ends at the right edge. With rect.X = -50, width 100 and text 40
        // wide, centred text starts at -20, and the width before the caret is added to that.
        int h = (int)label.Alignment % 3;
        float x = rect.X + (h == 0 ? 0 : h == 1 ? (rect.Width - full) / 2 : rect.Width - full) + before;
        var rt = (RectTransform)_caretImage.Transform;
        rt.Anchor = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(MathF.Max(2, size * 0.08f), font.LineHeight(size) * 0.9f);
        // The caret is anchored to the label's centre, so its x is given relative to that centre.
        rt.AnchoredPosition = new Vector2(x - rect.Center.X, 0);
        _caretImage.Color = CaretColor;
    }

    private void ShowCaret(bool on)
    {
        if (_caretImage is { IsDestroyed: false }) _caretImage.Node.SetActive(on);
    }
}
