using Platform;
using Platform.Threading;

namespace Offline;

/// <summary>One robot seat's turn in progress: whose and which turn it is, how far it got, and the wait it is in.</summary>
internal sealed class RobotSeat
{
    /// <param name="step">The robot's next step, called on this seat when its wait is over.</param>
    public RobotSeat(Engine engine, Action<RobotSeat> step)
    {
        Timer = new EngineTimer(engine, () => step(this));
    }

    public EngineTimer Timer { get; }

    public LudoEntity? Player { get; set; }

    public (int CreationIndex, int TurnCount) Turn { get; set; }

    /// <summary>The roll is made and the robot thinks about its move.</summary>
    public bool Rolled { get; set; }
}
