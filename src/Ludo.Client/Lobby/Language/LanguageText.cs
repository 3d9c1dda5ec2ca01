using Platform;
using Platform.Scenes;
using Platform.UI;

namespace Common.Language;

/// <summary>
/// A label whose text comes from the language table: set when it is first shown, and again whenever the
/// player picks another language, so no label keeps the old language on screen.
/// </summary>
public sealed class LanguageText : Behaviour
{
    public string key = "";
    public string defaultValue = "";
    public Text? _text;

    /// <summary>Makes <paramref name="text"/> show <paramref name="textKey"/>; what it shows now is the default.</summary>
    public static LanguageText Bind(Text text, string textKey) =>
        text.SceneObject.AddComponent<LanguageText>(label =>
        {
            label.key = textKey;
            label.defaultValue = text.Value;
            label._text = text;
            label.Refresh();
        });

    /// <summary>Makes the caption of a button built by <see cref="UiFactory.TextButton"/> show <paramref name="textKey"/>.</summary>
    public static LanguageText Bind(Button button, string textKey) =>
        Bind(button.SceneObject.FindChild("Label")?.GetComponent<Text>()
            ?? throw new ArgumentException($"The button {button.SceneObject.Name} has no caption.", nameof(button)), textKey);

    public void Refresh()
    {
        if (_text is { } text)
        {
            // A translated text may carry a font tag; the label reads it as markup, never as typed text.
            text.RichText = true;
            text.Value = LanguageManager.GetString(key, defaultValue);
        }
    }

    protected override void OnEnable()
    {
        LanguageManager.LanguageChanged += OnLanguageChanged;
        Refresh();
    }

    protected override void OnDisable() => LanguageManager.LanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(Engine engine)
    {
        if (engine == Engine && !IsDestroyed)
        {
            Refresh();
        }
    }
}
