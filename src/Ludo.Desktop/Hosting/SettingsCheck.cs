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
        // Written straight to the error stream as well: the console logger writes on its own thread.
        Console.Error.WriteLine(problems.Summary);
        if (problems.Unusable)
        {
            logger.LogError("{Summary}", problems.Summary);
            return ExitCodes.DamagedSettings;
        }
        logger.LogWarning("{Summary}", problems.Summary);
        return null;
    }
}
