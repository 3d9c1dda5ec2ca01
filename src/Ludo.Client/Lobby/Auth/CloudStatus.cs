namespace Lobby;

/// <summary>What the start-up check found of the sign-in service.</summary>
public enum CloudStatus
{
    UnavailableOther,
    NotConfigured,
    Unreachable,
    Available,
}
