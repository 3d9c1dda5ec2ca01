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
    // The labels on screen, in every engine: one subscription for all of them, so that a label shown and
    // hidden (a note, a dialog) neither makes a delegate nor copies the event's list each time.
    private static readonly HashSet<LanguageText> s_shown = [];
    private static readonly List<LanguageText> s_refreshing = [];

    static LanguageText() => LanguageManager.LanguageChanged += RefreshShown;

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
        lock (s_shown)
        {
            s_shown.Add(this);
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        lock (s_shown)
        {
            s_shown.Remove(this);
        }
    }

    private static void RefreshShown(Engine engine)
    {
        // Refreshed outside the lock from a copy: a refreshed label may show or hide others.
        lock (s_refreshing)
        {
            lock (s_shown)
            {
                s_refreshing.AddRange(s_shown);
            }
            foreach (var label in s_refreshing)
            {
                if (label.Engine == engine && !label.IsDestroyed)
                {
                    label.Refresh();
                }
            }
            s_refreshing.Clear();
        }
    }
}
