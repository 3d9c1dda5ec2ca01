namespace Platform.Threading;

/// <summary>
/// Sends every <c>await</c> continuation captured on the main thread back to the engine's queue, so
/// that tasks (HTTP calls, sign-in) resume between frames on the main thread.
/// </summary>
public sealed class EngineSynchronizationContext(MainThreadQueue queue) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => queue.Post(d, state);

    public override SynchronizationContext CreateCopy() => this;
}
