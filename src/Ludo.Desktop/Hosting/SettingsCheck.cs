using Common;
using Microsoft.Extensions.Logging;

namespace Ludo.Desktop.Hosting;

/// <summary>Checks the settings files before the window opens and tells the player, once, what is wrong.</summary>
public static class SettingsCheck
{
    /// <returns>The exit code when the game cannot start; null when it can.</returns>
    public static int? AtStart(ILogger logger)
    {
        var problems = SettingsAssets.CheckAll();
        if (problems.Lines.Count == 0)
        {
            return null;
        }
        if (problems.Unusable)
        {
            // Straight to the error stream: the console logger writes on its own thread and the program ends now.
            Console.Error.WriteLine(problems.Summary);
            return ExitCodes.DamagedSettings;
        }
        logger.LogWarning("{Summary}", problems.Summary);
        return null;
    }
}
