namespace Ludo;

/// <summary>
/// Where a seat panel's parts go at a table played on one device (canvas units from the panel's
/// centre, y down), where the turn ring and time-out marks are not shown.
/// </summary>
internal static class OfflineLayout
{
    /// <summary>Distance of the dice from the panel's centre, towards the board.</summary>
    public const float DiceX = 75f;

    /// <summary>Height of the dice row; the panels across the board mirror it.</summary>
    public const float DiceY = -25f;

    /// <summary>The name and coins below the dice row.</summary>
    public const float NameY = 48f;

    public const float NameX = 0f;
}
