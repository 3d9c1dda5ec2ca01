using System.Reflection;

namespace Platform;

/// <summary>Application-level calls of game code.</summary>
public static class Application
{
    public static bool IsQuitting => Engine.Current?.HasQuit ?? false;

    /// <summary>The game's version text, from the program's assembly version (three numbers).</summary>
    public static string Version { get; } = (Assembly.GetEntryAssembly()?.GetName().Version ?? new Version(1, 0, 0)).ToString(3);

    /// <summary>What opens addresses for the current engine; null where nothing can (headless runs).</summary>
    public static IUrlOpener? UrlOpener
    {
        get => Engine.Current?.GetShared<IUrlOpener>();
        set => Engine.RequireCurrent().SetShared(value);
    }

    /// <summary>Sends the quit notice; the host closes once it sees <see cref="Engine.HasQuit"/>.</summary>
    public static void Quit() => Engine.Current?.Quit();

    /// <summary>Opens <paramref name="address"/> in the system; false when no opener is installed or it failed.</summary>
    public static bool OpenUrl(Uri address) => UrlOpener?.Open(address) ?? false;
}
