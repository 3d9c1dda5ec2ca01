namespace Platform.Entities;

/// <summary>
/// Where the entity frame reports a system that threw. The frame knows no log of its own: the engine
/// points <see cref="Report"/> at its log when it starts, and until then failures go to standard error.
/// </summary>
public static class SystemFailures
{
    private static Action<SystemFailure> s_report = failure => Console.Error.WriteLine(failure.Describe());

    public static Action<SystemFailure> Report
    {
        get => s_report;
        set => s_report = value ?? throw new ArgumentNullException(nameof(value));
    }
}
