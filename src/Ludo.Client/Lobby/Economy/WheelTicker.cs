namespace Lobby;

/// <summary>When the turning wheel clicks: each time its angle has moved more than a segment since the last click.</summary>
public sealed class WheelTicker
{
    public const float SegmentDegrees = 45f;

    private float _lastTick;

    public void Reset() => _lastTick = 0;

    /// <summary>True when the wheel at <paramref name="angle"/> should click; the click's angle is kept.</summary>
    public bool Advance(float angle)
    {
        if (Math.Abs(angle - _lastTick) <= SegmentDegrees)
        {
            return false;
        }
        _lastTick = angle;
        return true;
    }
}
