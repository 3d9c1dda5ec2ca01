namespace Ludo.Client.Tests.Offline;

/// <summary>A result dialog that remembers what it was asked to show.</summary>
public sealed class RecordingResultDialog : IResultDialog
{
    public List<bool> RobotResults { get; } = [];

    public List<IReadOnlyList<string>> PassAndPlayResults { get; } = [];

    public void ShowRobotResult(bool winnerIsRobot) => RobotResults.Add(winnerIsRobot);

    public void ShowPassAndPlayResult(IReadOnlyList<string> namesByPlace) => PassAndPlayResults.Add([.. namesByPlace]);
}
