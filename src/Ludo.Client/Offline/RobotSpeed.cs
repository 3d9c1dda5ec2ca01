using Platform.Storage;

namespace Offline;

/// <summary>
/// How long the robots think at an offline table. The normal pace is two seconds before a roll and two
/// before a move; players who want a quicker game can ask for the fast one.
/// </summary>
public enum RobotSpeed
{
    Normal = 0,
    Fast = 1,
}

/// <summary>The robots' pace: the command line's choice for this run, else the stored preference, else normal.</summary>
public static class RobotPace
{
    /// <summary>Preference key of the pace, an int: 0 normal, 1 fast.</summary>
    public const string PreferenceKey = "pref::robot::speed";

    /// <summary>Seconds a robot waits before its roll, and again before its move, at the normal pace.</summary>
    public const float NormalWaitSeconds = 2f;

    /// <summary>The same waits at the fast pace: still long enough to see the die and the move.</summary>
    public const float FastWaitSeconds = 0.6f;

    /// <summary>The pace asked for on the command line, for this run only; null leaves it to the preference.</summary>
    public static RobotSpeed? ForThisRun { get; set; }

    public static RobotSpeed Current =>
        ForThisRun ?? (Prefs.GetInt(PreferenceKey, (int)RobotSpeed.Normal) == (int)RobotSpeed.Fast ? RobotSpeed.Fast : RobotSpeed.Normal);

    public static float WaitSeconds(RobotSpeed speed) => speed == RobotSpeed.Fast ? FastWaitSeconds : NormalWaitSeconds;
}
