namespace Ludo.GameServer.Cluster.Grains;

/// <summary>What a table grain asks a node to do for its players there; one kind for each thing a table asks of a zone.</summary>
public enum TableFrameKind
{
    /// <summary>The user sits in the room: the body is the room's variables, <see cref="TableFrame.Members"/> every member's.</summary>
    Seated,

    /// <summary>Another user sat down: the body is its variables (sent to the nodes other than its own, which has <see cref="Seated"/>).</summary>
    Entered,
    RoomVariables,
    SeatVariables,
    ToRoom,
    ToMember,
    Removed,
}
