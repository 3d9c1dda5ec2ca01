using System.Globalization;
using Platform.UI;

namespace Lobby;

/// <summary>
/// A text a player reads, with the key it is looked up by in the language table and its English form.
/// Every label of the lobby is set through <see cref="ShowIn"/> and every message through
/// <see cref="Resolve"/>, so that the look-up happens in one place.
/// </summary>
public readonly record struct UiText(string Key, string English)
{
    public string Resolve() => English;

    public string Format(params object[] values) => string.Format(CultureInfo.InvariantCulture, Resolve(), values);

    public void ShowIn(Text label) => label.Value = Resolve();
}
