namespace Ludo.Rules;

/// <summary>What a robot's move did.</summary>
/// <param name="Moved">The copy of the moved token, now last in the robot's list.</param>
/// <param name="Captured">The copy of the captured token, now last in its owner's list; null without a capture.</param>
/// <param name="Turn">Whether the robot rolls again.</param>
/// <param name="Finished">Every token of the robot is home.</param>
public readonly record struct RobotMoveResult(Token Moved, Token? Captured, TurnOutcome Turn, bool Finished);
