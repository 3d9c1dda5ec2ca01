/*
 * Keeps typed text in a buffer and mirrors it into a separate label. A click takes the keyboard
 * focus; keys then edit the buffer through OnKey, and characters arrive through OnChar, which
 * pasted text passes through too.
 */
using System.Text;
using Ludo.Protocol;
using Platform.Input;
using Platform.Logging;
using Platform.Scenes;

namespace Ludo.Desktop.Scenes;

/// <summary>A small name field of the showcase: click to focus, type, Backspace to erase, Enter to confirm.</summary>
internal sealed class ShowcaseNameField : Behaviour, IPointerClickHandler, IKeyboardHandler
{
    private readonly StringBuilder _text = new();

    public ShowcaseLabel? Label { get; set; }

    public string Placeholder { get; set; } = "";

    public void OnPointerClick(PointerEvent pointer) => Engine.Input.Focus(this);

    public bool OnKey(Key key, bool shift, bool control)
    {
        switch (key)
        {
            case Key.Backspace when _text.Length > 0:
                // A character stored as a surrogate pair is erased whole: "a😀" goes from 3 UTF-16
                // units to 1, not to a broken half.
                _text.Length -= char.IsLowSurrogate(_text[^1]) && _text.Length > 1 ? 2 : 1;
                Show();
                return true;
            case Key.Enter:
                Log.Info($"Name entered: {LogText.Escape(_text.ToString())}");
                return true;
            case Key.Escape:
                Engine.Input.Focus(null);
                return true;
            default:
                return false;
        }
    }

    public void OnChar(int codepoint)
    {
        // The limit counts UTF-16 units, so an emoji uses two of the 24. Codes below 0x20 are
        // dropped, which also strips line breaks from a paste.
        if (codepoint >= 0x20 && _text.Length < 24)
        {
            _text.Append(char.ConvertFromUtf32(codepoint));
            Show();
        }
    }

    public void OnPaste(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            OnChar(rune.Value);
        }
    }

    private void Show()
    {
        if (Label is not null)
        {
            Label.Text = _text.Length == 0 ? Placeholder : _text.ToString();
        }
    }
}
