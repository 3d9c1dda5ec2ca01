namespace Ludo.Desktop.Hosting;

internal static class ExitCodes
{
    public const int Success = 0;
    public const int Failure = 1;
    public const int NoDisplay = 2;

    /// <summary>A settings file the game cannot play without is missing or damaged.</summary>
    public const int DamagedSettings = 3;
}
