namespace Platform.Tweening;

public enum RotateMode
{
    /// <summary>Turns the short way round (at most 180 degrees).</summary>
    Shortest,
    /// <summary>Turns through the whole difference, also beyond 360 degrees (a spinning wheel).</summary>
    FullAngle,
}
