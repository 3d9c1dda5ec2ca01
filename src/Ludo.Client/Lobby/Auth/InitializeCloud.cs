using Common;
using Platform;
using Platform.Logging;
using Platform.Threading;

namespace Lobby;

/// <summary>
/// Waits, once per run, until our sign-in service answers its health address, then raises
/// <see cref="OnCloudAvailable"/> so sign-in can start. While it does not answer it asks again every
/// <see cref="RetrySeconds"/> seconds: a server started a moment after the game is still found.
/// </summary>
public sealed class InitializeCloud : Singleton<InitializeCloud>
{
    public const float RetrySeconds = 2f;
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(2);

    public CloudStatus dependencyStatus = CloudStatus.UnavailableOther;
    public bool cloudInitialized;

    public static event Action? OnCloudAvailable;

    /// <summary>The check of the current engine, without making one; null before the sign-in scene placed it.</summary>
    public static InitializeCloud? FindCurrent() =>
        Engine.Current?.FindObjectsOfType<InitializeCloud>(includeInactive: true).FirstOrDefault(check => !check.IsDestroyed);

    protected override void OnStart() => Check();

    private void Check()
    {
        if (OnlineServices.Current is not { } services)
        {
            dependencyStatus = CloudStatus.NotConfigured;
            Log.Error($"The sign-in service is not available: {dependencyStatus}.");
            return;
        }
        var mainThread = Engine.MainThread;
        services.Auth.Client.IsAvailableAsync(ProbeTimeout).ContinueWith(
            answer => mainThread.Post(() => OnAnswer(answer.IsCompletedSuccessfully && answer.ResultOf())),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void OnAnswer(bool available)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (!available)
        {
            if (dependencyStatus != CloudStatus.Unreachable)
            {
                Log.Error($"The sign-in service is not available: {CloudStatus.Unreachable}; asking again every {RetrySeconds} s.");
            }
            dependencyStatus = CloudStatus.Unreachable;
            Engine.MainThread.Delay(RetrySeconds).OnCompleted(() =>
            {
                if (!IsDestroyed)
                {
                    Check();
                }
            });
            return;
        }
        dependencyStatus = CloudStatus.Available;
        cloudInitialized = true;
        OnCloudAvailable?.Invoke();
    }
}
