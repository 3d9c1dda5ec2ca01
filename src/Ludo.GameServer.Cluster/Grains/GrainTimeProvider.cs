namespace Ludo.GameServer.Cluster.Grains;

/// <summary>
/// The table's clock inside a grain: its timers are grain timers, so they fire on the grain's own scheduler
/// one at a time with its calls. The table may set a timer from a store call's continuation, off the grain's
/// scheduler, so every timer change is posted to it.
/// </summary>
internal sealed class GrainTimeProvider(Grain grain, TaskScheduler scheduler) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => System.GetUtcNow();

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new GrainTableTimer(grain, scheduler, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    private sealed class GrainTableTimer(Grain grain, TaskScheduler scheduler, TimerCallback callback, object? state) : ITimer
    {
        private IGrainTimer? _timer;
        private bool _disposed;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            Post(() =>
            {
                if (_disposed)
                {
                    return;
                }
                if (_timer is null && dueTime != Timeout.InfiniteTimeSpan)
                {
                    _timer = grain.RegisterGrainTimer(
                        _ =>
                        {
                            callback(state);
                            return Task.CompletedTask;
                        },
                        new GrainTimerCreationOptions(dueTime, period) { KeepAlive = true });
                    return;
                }
                _timer?.Change(dueTime, period);
            });
            return true;
        }

        public void Dispose() => Post(() =>
        {
            _disposed = true;
            _timer?.Dispose();
        });

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }

        private void Post(Action action) => Task.Factory.StartNew(action, CancellationToken.None, TaskCreationOptions.None, scheduler);
    }
}
