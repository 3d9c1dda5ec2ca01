/*
 * Edits one line of text held in _text, with a caret and an anchor that are UTF-16 indexes into
 * it. Keys, typed characters and pastes act only while IsFocused is set, and their edits go
 * through Replace to SetText, the one place that assigns _text. SetText clamps both indexes,
 * redraws through ShowText and then raises onValueChanged. ShowText also runs each Update to blink
 * the caret and follow size changes. It and IndexAt share the caret offsets in _carets, which
 * MeasureCarets must bring up to date before they are read.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A one-line text box. A tap gives it the focus and puts the caret there; typing, pasting and
/// the editing keys work on the text (the caret moves over whole user-perceived characters, so an
/// emoji or a Devanagari cluster is never split); Enter submits, Escape puts back the text it had
/// when the focus came and leaves. Text wider than the box scrolls inside it and is clipped, so any
/// length leaves the layout alone. <see cref="CharacterLimit"/> counts user-perceived characters.
/// </summary>
public sealed class InputField : Selectable, IKeyboardHandler, IFocusHandler
{
    /// <summary>Hard cap in UTF-16 units even without a limit, so a runaway paste cannot stall the frame.</summary>
    public const int MaxLength = 4096;

    private const float CaretWidth = 2f;
    private const float BlinkPeriod = 1f;

    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();
    public readonly UIEvent<string> onSubmit = new();

    /// <summary>
    /// Caret x offsets from the start of the text, indexed by UTF-16 position like _caret; the last
    /// entry serves as the text width.
    /// </summary>
    private readonly List<float> _carets = [];
    private string _text = "";
    /// <summary>
    /// The text at the moment focus came, which Escape restores.
    /// </summary>
    private string _originalText = "";
    /// <summary>
    /// The string instance _carets was measured for; null until the first measurement.
    /// </summary>
    private string? _measuredText;
    private int _caret;
    /// <summary>
    /// The end of the selection that stays put while Shift moves the caret; equal to _caret when
    /// nothing is selected.
    /// </summary>
    private int _anchor;
    /// <summary>
    /// How far overlong text is shifted left. It is kept between calls so the view moves only when
    /// the caret would leave it.
    /// </summary>
    private float _scroll;
    private double _blinkStart;
    private Image? _caretImage;
    private Image? _selectionImage;

    /// <summary>Shows the typed text; its object clips it.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Maximum number of user-perceived characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; }

    public ColorRgba CaretColor { get; set; } = new(30, 30, 30, 255);

    public ColorRgba SelectionColor { get; set; } = new(80, 140, 255, 110);

    public bool IsFocused { get; private set; }

    public int CaretPosition => _caret;

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public string SelectedText => _text[SelectionStart..SelectionEnd];

    public string Value
    {
        get => _text;
        // Text set from code is filtered by ContentType but not cut to CharacterLimit, which only
        // Insert applies.
        set => SetText(Sanitize(value ?? "", int.MaxValue), notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(Sanitize(value ?? "", int.MaxValue), notify: false);

    /// <summary>Gives the field the focus, as a tap would.</summary>
    public void Focus() => Engine.Input.Focus(this);

    public void OnFocus()
    {
        if (!IsInteractable())
        {
            // Hands the focus straight back. IsFocused is still false, so OnBlur returns early and
            // raises no onEndEdit.
            Engine.Input.Focus(null);
            return;
        }
        IsFocused = true;
        _originalText = _text;
        _caret = _anchor = _text.Length;
        RestartBlink();
    }

    public void OnBlur()
    {
        if (!IsFocused)
        {
            return;
        }
        // Cleared before the event, so handlers see an unfocused field and a repeated blur does
        // not raise onEndEdit twice.
        IsFocused = false;
        _anchor = _caret;
        onEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEvent pointer)
    {
        base.OnPointerDown(pointer);
        // The tap sets the caret only if the field has the focus once the base handler is done;
        // otherwise OnFocus's choice, the end of the text, stands.
        if (IsFocused && TextComponent is not null)
        {
            _caret = _anchor = IndexAt(pointer.Position);
            RestartBlink();
        }
    }

    public bool OnKey(Key key, bool shift, bool control)
    {
        if (!IsFocused)
        {
            return false;
        }
        // Any key shows the caret at once, so it does not vanish while it is being moved.
        RestartBlink();
        switch (key)
        {
            case Key.Escape:
                // Restored before the focus is given up, so onEndEdit reports the original text.
                // onValueChanged is raised only if the text had been altered.
                SetText(_originalText, notify: _text != _originalText);
                Engine.Input.Focus(null);
                return true;
            case Key.Enter:
                // Submit is raised while the field is still focused, ahead of the onEndEdit that
                // losing the focus brings.
                onSubmit.Invoke(_text);
                Engine.Input.Focus(null);
                return true;
            case Key.Backspace:
                if (!DeleteSelection())
                {
                    DeleteBefore();
                }
                return true;
            case Key.Delete:
                // With no selection this removes the whole text element after the caret, whereas
                // Backspace takes a single code point.
                if (!DeleteSelection() && _caret < _text.Length)
                {
                    Replace(_caret, NextBoundary(_caret), "");
                }
                return true;
            case Key.Left:
                // Without Shift, a selection collapses to its near edge instead of moving on: with
                // 2..5 selected, Left gives 2 and Right gives 5.
                MoveCaret(_anchor != _caret && !shift ? SelectionStart : PreviousBoundary(_caret), shift);
                return true;
            case Key.Right:
                MoveCaret(_anchor != _caret && !shift ? SelectionEnd : NextBoundary(_caret), shift);
                return true;
            case Key.Home or Key.Up:
                MoveCaret(0, shift);
                return true;
            case Key.End or Key.Down:
                MoveCaret(_text.Length, shift);
                return true;
            case Key.A when control:
                _anchor = 0;
                _caret = _text.Length;
                return true;
            case Key.C when control:
                // An empty selection leaves the clipboard's content as it was.
                if (_caret != _anchor)
                {
                    Engine.Input.Clipboard.SetText(SelectedText);
                }
                return true;
            case Key.X when control:
                if (_caret != _anchor)
                {
                    Engine.Input.Clipboard.SetText(SelectedText);
                    DeleteSelection();
                }
                return true;
            case Key.V when control:
                OnPaste(Engine.Input.Clipboard.GetText());
                return true;
            default:
                return false;
        }
    }

    public void OnChar(int codepoint)
    {
        // ConvertFromUtf32 throws for values outside Unicode and for lone surrogates, so these are
        // dropped first.
        if (!IsFocused || codepoint is < 0 or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF))
        {
            return;
        }
        Insert(char.ConvertFromUtf32(codepoint));
    }

    public void OnPaste(string text)
    {
        if (IsFocused)
        {
            Insert(text);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (TextComponent is { } text)
        {
            // What the player types is shown as typed, so the caret positions match the drawing.
            text.RichText = false;
            // The mask goes on the text's object, the parent of both overlays, so scrolled text,
            // caret and selection are clipped together.
            if (text.GetComponent<RectMask>() is null)
            {
                text.SceneObject.AddComponent<RectMask>();
            }
            _selectionImage = Overlay(text.SceneObject, "selection");
            _caretImage = Overlay(text.SceneObject, "caret");
        }
        ShowText();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A disabled field must not keep receiving keys; giving up the focus also ends the edit.
        if (Engine.Input.Focused == this)
        {
            Engine.Input.Focus(null);
        }
    }

    protected override void Update()
    {
        base.Update();
        // Interactability can be lost in the middle of an edit, so it is checked each frame and
        // not only in OnFocus.
        if (IsFocused && !IsInteractable())
        {
            Engine.Input.Focus(null);
        }
        ShowText();
    }

    private static Image Overlay(SceneObject textObject, string name)
    {
        var node = new SceneObject(name, textObject);
        node.Transform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Not a raycast target, so a tap on the caret or selection is not stopped by the overlay.
        var image = node.AddComponent<Image>(image => image.RaycastTarget = false);
        node.SetActive(false);
        return image;
    }

    /// <summary>
    /// Puts typed or pasted text in place of the selection, after filtering it and cutting it to
    /// both limits.
    /// </summary>
    private void Insert(string typed)
    {
        var selectionLength = SelectionEnd - SelectionStart;
        // Selected characters are about to go, so they free their room: limit 6, 5 characters and
        // 2 selected leave 6 - (5 - 2) = 3. A result of zero or less makes Sanitize return
        // nothing.
        var room = CharacterLimit > 0
            ? CharacterLimit - (CountElements(_text) - CountElements(SelectedText))
            : int.MaxValue;
        var clean = Sanitize(typed, room);
        // This cap counts UTF-16 units and can cut through a surrogate pair, which TrimToBoundary
        // then repairs. At 4095 units, a two-unit emoji is cut to one half and then dropped
        // altogether.
        clean = clean[..Math.Min(clean.Length, Math.Max(0, MaxLength - (_text.Length - selectionLength)))];
        clean = TrimToBoundary(clean);
        if (clean.Length == 0 && selectionLength == 0)
        {
            return;
        }
        Replace(SelectionStart, SelectionEnd, clean);
    }

    /// <summary>
    /// Returns whether there was a selection, so Backspace and Delete know whether to remove a
    /// single character instead.
    /// </summary>
    private bool DeleteSelection()
    {
        if (_caret == _anchor)
        {
            return false;
        }
        Replace(SelectionStart, SelectionEnd, "");
        return true;
    }

    // Backspace takes back one code point (a vowel sign typed last goes alone), never half a surrogate pair.
    private void DeleteBefore()
    {
        if (_caret == 0)
        {
            return;
        }
        var start = _caret - 1;
        // For an emoji stored as two units with the caret at 2, start goes from 1 to 0 and both
        // halves are removed.
        if (start > 0 && char.IsLowSurrogate(_text[start]) && char.IsHighSurrogate(_text[start - 1]))
        {
            start--;
        }
        Replace(start, _caret, "");
    }

    private void Replace(int start, int end, string insert)
    {
        var text = string.Concat(_text.AsSpan(0, start), insert, _text.AsSpan(end));
        // Set before SetText so the redraw and the change handlers see the new caret. Replacing
        // 1..3 of "abcd" with "X" gives "aXd" and caret 2.
        _caret = _anchor = start + insert.Length;
        SetText(text, notify: true);
    }

    private void SetText(string text, bool notify)
    {
        var changed = text != _text;
        _text = text;
        // Both indexes must fit the new text before ShowText uses them to look up _carets.
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        ShowText();
        if (changed && notify)
        {
            // Raised last, when text, caret and display agree, so a handler may read or set Value.
            onValueChanged.Invoke(_text);
        }
    }

    /// <summary>
    /// Moves the caret; with extend the anchor stays behind, which grows or shrinks the selection.
    /// </summary>
    private void MoveCaret(int index, bool extend)
    {
        _caret = Math.Clamp(index, 0, _text.Length);
        if (!extend)
        {
            _anchor = _caret;
        }
    }

    /// <summary>
    /// Keeps the accepted text elements, up to maxElements. Refused ones do not count: "1a2b3" as
    /// IntegerNumber with a maximum of 2 gives "12".
    /// </summary>
    private string Sanitize(string input, int maxElements)
    {
        if (maxElements <= 0 || input.Length == 0)
        {
            return "";
        }
        var builder = new StringBuilder(Math.Min(input.Length, MaxLength));
        var elements = 0;
        var enumerator = StringInfo.GetTextElementEnumerator(input);
        while (enumerator.MoveNext() && elements < maxElements && builder.Length < MaxLength)
        {
            var element = enumerator.GetTextElement();
            if (Accepts(element))
            {
                builder.Append(element);
                elements++;
            }
        }
        return builder.ToString();
    }

    private bool Accepts(string element)
    {
        var rune = Rune.GetRuneAt(element, 0);
        // Keeps the text on one line: line feeds and tabs are control characters, but the Unicode
        // line and paragraph separators are not and need their own test.
        if (Rune.IsControl(rune) || rune.Value is 0x2028 or 0x2029)
        {
            return false;
        }
        // IntegerNumber takes ASCII digits alone, without combining marks. Alphanumeric looks at
        // the first rune only, so a letter passes together with the marks attached to it.
        return ContentType switch
        {
            InputContentType.IntegerNumber => element.Length == 1 && element[0] is >= '0' and <= '9',
            InputContentType.Alphanumeric => Rune.IsLetterOrDigit(rune) || IsMark(rune),
            _ => true,
        };
    }

    // Vowel signs and other combining marks arrive as their own characters when typed one by one.
    private static bool IsMark(Rune rune) => Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark
        or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private static string TrimToBoundary(string text) =>
        text.Length > 0 && char.IsHighSurrogate(text[^1]) ? text[..^1] : text;

    private static int CountElements(string text) => text.Length == 0 ? 0 : new StringInfo(text).LengthInTextElements;

    private int NextBoundary(int index) =>
        index >= _text.Length ? _text.Length : index + StringInfo.GetNextTextElementLength(_text.AsSpan(index));

    /// <summary>
    /// Element lengths can only be read forwards, so this walks from the start and returns the last
    /// boundary before index. For "a", a two-unit emoji and "b", index 3 gives 1; index 0 gives 0.
    /// </summary>
    private int PreviousBoundary(int index)
    {
        var previous = 0;
        var position = 0;
        while (position < index)
        {
            previous = position;
            position += StringInfo.GetNextTextElementLength(_text.AsSpan(position));
        }
        return previous;
    }

    private void RestartBlink() => _blinkStart = Engine.Clock.TimeAsDouble;

    private int IndexAt(Vector2 canvasPoint)
    {
        var text = TextComponent!;
        // Must come before TextStart, which takes the text width from _carets.
        MeasureCarets(text);
        var local = text.Transform.InverseTransformPoint(new Vector3(canvasPoint, 0));
        // The local point is relative to the pivot; adding the pivot's offset measures from the
        // left edge, and subtracting TextStart measures from the first character.
        var x = local.X + text.Transform.Pivot.X * text.Transform.Size.X - TextStart(text);
        var best = 0;
        for (var i = 0; i < _carets.Count; i++)
        {
            // Picks the nearest caret: offsets 0, 10, 20 and x = 14 give index 1. On a tie the
            // lower index stays.
            if (MathF.Abs(_carets[i] - x) < MathF.Abs(_carets[best] - x))
            {
                best = i;
            }
        }
        // Steps off the middle of a surrogate pair, where an insert would split the character.
        while (best > 0 && best < _text.Length && char.IsLowSurrogate(_text[best]))
        {
            best--;
        }
        return best;
    }

    private void MeasureCarets(Text text)
    {
        // Strings are immutable, so the same instance means the same text, and the per-frame call
        // skips measuring.
        if (!ReferenceEquals(_measuredText, _text))
        {
            Engine.TextMeasurer.CaretPositions(_text, text.FontName, text.FontSize, _carets);
            _measuredText = _text;
        }
    }

    /// <summary>Where the first character starts inside the text's box (alignment for short text, scroll for long).</summary>
    private float TextStart(Text text)
    {
        var width = text.Transform.Size.X;
        var textWidth = _carets.Count > 0 ? _carets[^1] : 0;
        if (textWidth > width)
        {
            return -_scroll;
        }
        // In a box 100 wide, text 60 wide starts at 20 when centred and at 40 when right-aligned.
        return text.HAlign switch
        {
            HorizontalAlignment.Center => (width - textWidth) / 2,
            HorizontalAlignment.Right => width - textWidth,
            _ => 0,
        };
    }

    private void ShowText()
    {
        if (TextComponent is not { } text)
        {
            return;
        }
        text.Value = _text;
        // The placeholder also hides on focus, before anything is typed.
        Placeholder?.SceneObject.SetActive(_text.Length == 0 && !IsFocused);
        MeasureCarets(text);
        var width = text.Transform.Size.X;
        var textWidth = _carets[^1];
        var caretX = _carets[Math.Min(_caret, _carets.Count - 1)];
        if (textWidth > width)
        {
            // Moves the scroll just enough to keep the caret in view. With width 100 and the caret
            // at 250, a scroll of 0 becomes 152; moving the caret back to 180 leaves it at 152,
            // and to 30 makes it 30.
            _scroll = Math.Clamp(_scroll, caretX - width + CaretWidth, caretX);
            // Keeps the view from running past the text's end after a deletion, with room left for
            // a caret there.
            _scroll = Math.Clamp(_scroll, 0, textWidth - width + CaretWidth);
        }
        else
        {
            _scroll = 0;
        }
        text.EditOverflow = textWidth > width;
        text.EditScroll = _scroll;
        // Read after _scroll is settled, since overlong text starts at -_scroll.
        var start = TextStart(text);
        // One line high, but no taller than the box, and centred in it by top.
        var height = Math.Min(text.Transform.Size.Y, text.FontSize * HeadlessTextMeasurer.LineFactor);
        var top = (text.Transform.Size.Y - height) / 2;
        if (_caretImage is { } caret)
        {
            // On for the first half of each period: 1.3 after the restart leaves 0.3 and shows the
            // caret, 1.7 leaves 0.7 and hides it.
            var blinkOn = (Engine.Clock.TimeAsDouble - _blinkStart) % BlinkPeriod < BlinkPeriod / 2;
            caret.SceneObject.SetActive(IsFocused && blinkOn);
            caret.Color = CaretColor;
            // Half the caret's width is taken off to centre it on the gap between two characters.
            caret.Transform.AnchoredPosition = new Vector2(start + caretX - CaretWidth / 2, top);
            caret.Transform.SizeDelta = new Vector2(CaretWidth, height);
        }
        if (_selectionImage is { } selection)
        {
            var from = _carets[SelectionStart];
            var to = _carets[SelectionEnd];
            // Hidden without focus or when the selection is empty.
            selection.SceneObject.SetActive(IsFocused && SelectionEnd > SelectionStart);
            selection.Color = SelectionColor;
            selection.Transform.AnchoredPosition = new Vector2(start + from, top);
            selection.Transform.SizeDelta = new Vector2(to - from, height);
        }
    }
}
