using System.Globalization;
using Platform;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>Shows the game's version as "v1.0.0" on its own text.</summary>
public sealed class VersionTextBinder : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Text>() is { } text)
        {
            text.Value = string.Format(CultureInfo.InvariantCulture, "v{0}", Application.Version);
        }
    }
}
