using System.Reflection;

namespace Platform;

/// <summary>Application-level calls of game code.</summary>
public static class Application
{
    public static bool IsQuitting => Engine.Current?.HasQuit ?? false;

    /// <summary>The game's version text, from the program's assembly version (three numbers).</summary>
    public static string Version { get; } = (Assembly.GetEntryAssembly()?.GetName().Version ?? new Version(1, 0, 0)).ToString(3);

    /// <summary>Sends the quit notice; the host closes once it sees <see cref="Engine.HasQuit"/>.</summary>
    public static void Quit() => Engine.Current?.Quit();
}
