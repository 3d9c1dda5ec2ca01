namespace Ludo;

/// <summary>
/// Where a seat panel's parts go at a table played on one device (canvas units from the panel's
/// centre, y down), where the turn ring and time-out marks are not shown.
/// </summary>
/// <remarks>
/// The panels stand left and right of the board, 290 x 180 each, with the leave buttons above the
/// top-left one. So the dice stays inside its panel on the board's side, the name and coins stay under
/// it, the turn highlight rings the dice itself, and the top panels keep their row: a highlight further
/// out would lie over the board, a name higher up outside its panel, and a top panel moved up under
/// the leave buttons.
/// </remarks>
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
