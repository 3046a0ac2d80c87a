/*
 * Holds one editable string and a caret index, and pushes both into a separate label that does the
 * drawing. Focus arrives through OnFocus, which saves the text for Escape; OnTextInput then edits
 * text and caret; OnBlur closes the session and reports the result. Code that changes the string
 * has to call ShowText afterwards, because the label and placeholder are only copies. OnRefresh
 * sets the label's blinking caret and slides a long line, and a pointer press maps back through
 * the label's layout to a caret index.
 */
using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Engine.UI.Events;

namespace Fallow.Engine.UI;

/// <summary>
/// Filters typed characters one at a time in Allowed; text assigned through SetText is not checked
/// against it. Password accepts any character and only changes what ShowText displays.
/// </summary>
public enum InputContent { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Password }

/// A field for typed text. Pressing it (or Focus) gives it the keyboard focus; typing goes in at the caret,
/// Backspace, Delete, arrows, Home and End edit; Enter submits a single-line field (submit hook, then the end
/// of editing); Escape puts back the text from before and ends editing; losing the focus ends editing. The
/// end-edit hook gets the text every time editing ends.
public class InputField : Selectable, IFocusHandler, ITextInputHandler
{
    public Label? textComponent;
    public Graphic? placeholder;                  // shown while the text is empty
    [Designer] string text = "";
    public int characterLimit;                    // 0 for no limit
    public InputContent contentType = InputContent.Standard;
    public bool multiLine;
    public bool readOnly;
    public float caretBlinkRate = 0.85f;          // blinks per second
    public float caretWidth = 1;
    public Color caretColor = new(0.2f, 0.2f, 0.2f);
    public Hook<string> onValueChanged = new();
    public Hook<string> onEndEdit = new();
    public Hook<string> onSubmit = new();

    bool focused;
    /// <summary>
    /// Kept within 0 and text.Length, since Insert and Remove use it directly as a string index.
    /// </summary>
    int caret;
    string before = "";
    /// <summary>
    /// Real time at which the blink cycle last restarted; typing and caret moves reset it so the
    /// caret shows at once.
    /// </summary>
    double blinkStart;

    /// The text; setting it runs the value-changed hook when it changes.
    public string Text { get => text; set => SetText(value, true); }
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// Whether the field has the keyboard focus.
    public bool IsFocused => focused;

    /// Index in the text before which typing goes.
    public int CaretPosition { get => caret; set { caret = Math.Clamp(value, 0, text.Length); blinkStart = GameTime.RealNow; } }

    /// Takes the keyboard focus (through the event system).
    public void Focus()
    {
        var es = EventSystem.Current;
        if (es == null) { Platform.Log.Warning($"{DisplayText}: no event system to focus the field"); return; }
        if (IsActiveAndEnabled && IsInteractable()) es.SetFocus(Object);
    }

    /// Gives the keyboard focus away, which ends editing.
    public void Unfocus()
    {
        var es = EventSystem.Current;
        // While the event system has this object focused, the focus is given up there; otherwise
        // OnBlur runs directly, so editing ends even without an event system.
        if (focused && es != null && es.Focused == Object) es.SetFocus(null);
        else if (focused) OnBlur();
    }

    /// <summary>
    /// Null counts as empty, and the limit cuts the value before the comparison: with a limit of 4,
    /// assigning "abcdef" over "abcd" changes nothing and runs no hook.
    /// </summary>
    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == text) return;
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        ShowText();
        if (notify) onValueChanged.Invoke(text);
    }

    public void OnFocus()
    {
        focused = true;
        before = text;
        caret = text.Length;
        blinkStart = GameTime.RealNow;
        ShowText();
    }

    public void OnBlur()
    {
        if (!focused) return;
        // Cleared before the hook runs, so a listener that calls Unfocus does not end editing a
        // second time.
        focused = false;
        ShowText();
        onEndEdit.Invoke(text);
    }

    public void OnTextInput(string typed, EditKeys keys)
    {
        if (!focused) return;
        // A read-only field still takes caret keys, Enter and Escape; only changes to the text are
        // held back.
        bool editable = !readOnly && IsInteractable();
        string old = text;
        if (editable) foreach (char ch in typed) Insert(ch);
        if (editable && (keys & EditKeys.Backspace) != 0 && caret > 0) { text = text.Remove(caret - 1, 1); caret--; }
        if (editable && (keys & EditKeys.Delete) != 0 && caret < text.Length) text = text.Remove(caret, 1);
        if ((keys & EditKeys.Left) != 0) caret = Math.Max(0, caret - 1);
        if ((keys & EditKeys.Right) != 0) caret = Math.Min(text.Length, caret + 1);
        if ((keys & EditKeys.Home) != 0) caret = 0;
        if ((keys & EditKeys.End) != 0) caret = text.Length;
        if (keys != EditKeys.None || typed.Length > 0) blinkStart = GameTime.RealNow;
        // One notification covers the typed characters and deletions of this call together.
        if (text != old) { ShowText(); onValueChanged.Invoke(text); }
        if ((keys & EditKeys.Escape) != 0)
        {
            // Restored before Unfocus, so the end-edit hook receives the old text.
            if (text != before) { text = before; caret = Math.Min(caret, text.Length); ShowText(); onValueChanged.Invoke(text); }
            Unfocus();
            return;
        }
        if ((keys & EditKeys.Enter) != 0)
        {
            // Enter in an editable multi-line field adds a line break and keeps the focus;
            // otherwise it submits.
            if (multiLine && editable) { Insert('\n'); ShowText(); onValueChanged.Invoke(text); return; }
            onSubmit.Invoke(text);
            Unfocus();
        }
    }

    void Insert(char ch)
    {
        if (ch == '\r') return;
        if (ch < ' ' && !(ch == '\n' && multiLine)) return;
        // Checked per character, so a long input is cut: "abc" with limit 5 and "wxyz" typed at
        // the end gives "abcwx".
        if (characterLimit > 0 && text.Length >= characterLimit) return;
        if (!Allowed(ch)) return;
        text = text.Insert(caret, ch.ToString());
        caret++;
    }

    /// <summary>
    /// A minus is accepted only at index 0 and only once: in "12" it goes in with the caret at 0
    /// and is refused at 1. A decimal point is accepted once, at any position.
    /// </summary>
    bool Allowed(char ch) => contentType switch
    {
        InputContent.IntegerNumber => char.IsAsciiDigit(ch) || ch == '-' && caret == 0 && !text.Contains('-'),
        InputContent.DecimalNumber => char.IsAsciiDigit(ch) || ch == '-' && caret == 0 && !text.Contains('-') || ch == '.' && !text.Contains('.'),
        InputContent.Alphanumeric => char.IsLetterOrDigit(ch),
        _ => true,
    };

    void ShowText()
    {
        if (textComponent != null)
        {
            // Typed markup must appear as plain characters. Password text gets one star per
            // character, so label indices still match the caret.
            textComponent.richText = false;
            textComponent.Text = contentType == InputContent.Password ? new string('*', text.Length) : text;
        }
        if (placeholder != null) placeholder.Enabled = text.Length == 0;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ShowText();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (focused) Unfocus();
        if (textComponent != null) textComponent.caretIndex = -1;
    }

    protected override void OnRefresh()
    {
        if (textComponent == null) return;
        // At 0.85 blinks per second a cycle lasts about 1.18 s, with the caret visible for the
        // first half. A rate of zero or less keeps it on.
        bool show = focused && (caretBlinkRate <= 0 || (GameTime.RealNow - blinkStart) * caretBlinkRate % 1.0 < 0.5);
        textComponent.caretIndex = show ? Math.Min(caret, textComponent.Text.Length) : -1;
        textComponent.caretColor = caretColor;
        textComponent.caretWidth = caretWidth;
        KeepCaretInView();
    }

    // A single line longer than the field slides so the caret stays inside it.
    void KeepCaretInView()
    {
        var label = textComponent!;
        if (multiLine || label.wrap) { label.scrollX = 0; return; }
        var r = label.Rect.Rect;
        var layout = label.Layout;
        float width = layout.Lines.Count > 0 ? layout.Lines[0].Width : 0;
        if (width <= r.Width) { label.scrollX = 0; return; }
        float x = layout.CaretPen(Math.Min(caret, label.Text.Length)).X;
        // With a rectangle from 0 to 100, caret width 1 and the caret at 150, the scroll becomes
        // 51, which draws the caret at 99.
        if (x - label.scrollX > r.XMax - caretWidth) label.scrollX = x - r.XMax + caretWidth;
        else if (x - label.scrollX < r.X) label.scrollX = x - r.X;
        // Limits the slide to the line's end, so deleting text does not leave the view scrolled
        // past it.
        label.scrollX = Math.Clamp(label.scrollX, 0, width - r.Width + caretWidth);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        // Checked after the base call, so a focus change made there counts; OnFocus puts the caret
        // at the end, and the press then moves it.
        if (!focused || e.Button != PointerButton.Left || textComponent == null) return;
        // Adding the scroll turns the visible position back into a layout position.
        if (textComponent.Rect.ScreenToLocal(e.Position, Slider.CameraOf(textComponent.Rect), out var local))
            CaretPosition = NearestIndex(local + new Vector2(textComponent.scrollX, 0));
    }

    // The character boundary nearest a local point of the text: the closest line, then the closest gap on it.
    int NearestIndex(Vector2 p)
    {
        var l = textComponent!.Layout;
        if (l.Chars.Count == 0) return 0;
        int best = text.Length;
        float bestLine = float.MaxValue;
        int line = 0;
        for (int i = 0; i < l.Lines.Count; i++)
        {
            // Measures to a point 0.3 of a line height above the baseline, nearer the middle of
            // the letters than the baseline is.
            float d = MathF.Abs(l.Lines[i].Baseline + l.LineHeight * 0.3f - p.Y);
            if (d < bestLine) { bestLine = d; line = i; }
        }
        var ln = l.Lines[line];
        float bestX = float.MaxValue;
        int end = ln.First + ln.Count;
        // The gap after a line break belongs to the next line, so a press right of "ab" in
        // "ab\ncd" gives 2, not 3.
        if (end > ln.First && l.Chars[end - 1].Codepoint == '\n') end--;
        for (int i = ln.First; i <= end; i++)
        {
            float x = i < l.Chars.Count ? l.Chars[i].Pen.X : l.CaretPen(i).X;
            // The character at the end index can sit on the next line, so the last gap is taken
            // from the right edge of the character before it.
            if (i == end && end > ln.First && i < l.Chars.Count) x = l.Chars[i - 1].Pen.X + l.Chars[i - 1].Advance;
            float d = MathF.Abs(x - p.X);
            if (d < bestX) { bestX = d; best = i; }
        }
        return Math.Min(best, text.Length);
    }
}
