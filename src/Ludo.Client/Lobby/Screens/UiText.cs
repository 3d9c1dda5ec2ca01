using Common.Language;
using Platform.UI;

namespace Lobby;

/// <summary>
/// A text a player reads, with the key it is looked up by in the language table and its English form.
/// Every label of the lobby is set through <see cref="ShowIn"/> and every message through
/// <see cref="Resolve"/>, so that the look-up happens in one place.
/// </summary>
public readonly record struct UiText(string Key, string English)
{
    /// <summary>The text in the player's language with its font tag, for labels and toasts that read markup.</summary>
    public string Resolve() => LanguageManager.GetString(Key, English);

    /// <summary>The formatted text with its font tag; a translation with a bad placeholder falls back to the English format.</summary>
    public string Format(params object?[] values) => LanguageManager.Format(Key, English, values);

    /// <summary>The formatted text without a font tag, for what becomes data shown as typed (a default name in a field).</summary>
    public string FormatText(params object?[] values) => LanguageManager.FormatText(Key, English, values);

    /// <summary>Makes the label show this text now and again whenever the player picks another language.</summary>
    public void ShowIn(Text label)
    {
        if (label.SceneObject.GetComponent<LanguageText>() is { } bound)
        {
            bound.key = Key;
            bound.defaultValue = English;
            bound.Refresh();
            return;
        }
        label.Value = English;
        LanguageText.Bind(label, Key);
    }
}
