namespace Platform.Threading;

/// <summary>Yielded from a routine: resume once this many seconds of engine time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
