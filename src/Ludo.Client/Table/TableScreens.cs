namespace Ludo;

/// <summary>The table's end-of-game dialog, as the offline end of game needs it.</summary>
public interface IResultDialog
{
    /// <summary>Shows the robot game's result: the player lost when a robot won.</summary>
    void ShowRobotResult(bool winnerIsRobot);

    /// <summary>Shows the pass-and-play result, the names in the order of their places.</summary>
    void ShowPassAndPlayResult(IReadOnlyList<string> namesByPlace);
}

/// <summary>Turns the board so that the chosen colour sits at the bottom.</summary>
public interface IBoardTurner
{
    void SetColor(Ludo.Data.Color selected);
}

/// <summary>
/// Where the table's screens register themselves when they are created, so that the offline systems
/// can reach them without knowing the views; headless tests register their own.
/// </summary>
public static class TableScreens
{
    public static IResultDialog? ResultDialog { get; set; }

    public static IBoardTurner? BoardTurner { get; set; }
}
