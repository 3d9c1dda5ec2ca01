namespace Platform;

/// <summary>Application-level calls of game code.</summary>
public static class Application
{
    public static bool IsQuitting => Engine.Current?.HasQuit ?? false;

    /// <summary>Sends the quit notice; the host closes once it sees <see cref="Engine.HasQuit"/>.</summary>
    public static void Quit() => Engine.Current?.Quit();
}
