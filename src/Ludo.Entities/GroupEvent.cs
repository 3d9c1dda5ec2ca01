namespace Platform.Entities;

/// <summary>What a collector listens for on its group.</summary>
public enum GroupEvent
{
    /// <summary>An entity enters the group, or a member has a watched component replaced.</summary>
    Added,

    /// <summary>An entity leaves the group. A replacement keeps it in the group and is not a removal.</summary>
    Removed,

    AddedOrRemoved,
}
