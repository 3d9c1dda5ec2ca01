namespace Ludo.Desktop.Hosting;

/// <summary>
/// Tells whether a window can be opened at all: without a display server the native window library
/// crashes the process instead of failing, so the program asks first.
/// </summary>
internal static class DisplayCheck
{
    public static bool HasDisplay(Func<string, string?> environment) =>
        !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));

    public const string NoDisplayMessage =
        "No display found: set DISPLAY (X11) or WAYLAND_DISPLAY, or run the game under a virtual display such as 'xvfb-run -a scripts/play.sh'.";
}
