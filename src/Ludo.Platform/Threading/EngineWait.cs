using System.Runtime.CompilerServices;

namespace Platform.Threading;

/// <summary>
/// An awaitable wait on the engine clock. Its continuation always runs on the engine's main thread,
/// inside a frame, whatever context awaited it.
/// </summary>
public sealed class EngineWait : ICriticalNotifyCompletion
{
    private readonly MainThreadQueue _queue;
    private Action? _continuation;
    private CancellationTokenRegistration _registration;
    private TaskCompletionSource? _task;

    internal EngineWait(MainThreadQueue queue, double deadline, int resumeFrame)
    {
        _queue = queue;
        Deadline = deadline;
        ResumeFrame = resumeFrame;
    }

    internal double Deadline { get; }

    internal int ResumeFrame { get; }

    public bool IsCompleted { get; private set; }

    public bool IsCanceled { get; private set; }

    public EngineWait GetAwaiter() => this;

    public void GetResult()
    {
        if (IsCanceled)
        {
            throw new OperationCanceledException("The engine wait was cancelled.");
        }
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        if (IsCompleted)
        {
            _queue.Post(continuation);
            return;
        }
        _continuation += continuation;
    }

    /// <summary>The wait as a task, for composing with <see cref="Task.WhenAll(Task[])"/> and the like.</summary>
    public Task AsTask()
    {
        if (_task is null)
        {
            _task = new TaskCompletionSource();
            if (IsCompleted)
            {
                SetTask();
            }
        }
        return _task.Task;
    }

    internal void Register(CancellationToken token)
    {
        if (token.CanBeCanceled)
        {
            _registration = token.Register(static state => ((EngineWait)state!).CancelFromAnyThread(), this);
        }
    }

    private void CancelFromAnyThread() => _queue.Post(() => Complete(canceled: true));

    /// <summary>Runs on the main thread: marks the wait done and resumes whoever awaited it.</summary>
    internal void Complete(bool canceled)
    {
        if (IsCompleted)
        {
            return;
        }
        IsCompleted = true;
        IsCanceled = canceled;
        _registration.Dispose();
        SetTask();
        var continuation = _continuation;
        _continuation = null;
        if (continuation is not null)
        {
            MainThreadQueue.RunGuarded(continuation);
        }
    }

    private void SetTask()
    {
        if (IsCanceled)
        {
            _task?.TrySetCanceled();
        }
        else
        {
            _task?.TrySetResult();
        }
    }
}
