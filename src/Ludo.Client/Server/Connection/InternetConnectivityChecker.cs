using System.Collections;
using Platform;
using Platform.Logging;
using Platform.Scenes;
using Platform.Threading;

namespace Common;

/// <summary>
/// Probes our server's health address over and over while the sign-in screen is up: it announces each change
/// of the result, and a success connects a connection that was lost. Probing never gives up; after
/// <see cref="FastProbes"/> failures it slows to one probe every <see cref="SlowProbeSeconds"/> seconds.
/// </summary>
public sealed class InternetConnectivityChecker : Behaviour
{
    public const int FastProbes = 60;
    public const float SlowProbeSeconds = 10f;

    public IServiceHealth? probe;
    public bool isChecking;
    public bool isConnected = true;
    public bool isConnectedPrevious = true;
    public int timeOut = 2;
    public int count;

    private Routine? _routine;

    public static event EventHandler<ConnectivityEventArgs>? ConnectivityChangeEvent;

    /// <summary>The checker alive in the current engine.</summary>
    public static InternetConnectivityChecker? Instance => Engine.Current?.GetShared<InternetConnectivityChecker>();

    /// <summary>Starts a probe cycle unless one runs.</summary>
    public void CheckInternet()
    {
        if (_routine is { IsRunning: true } || probe is null)
        {
            return;
        }
        _routine = StartRoutine(ProbeCycle());
    }

    /// <summary>Connects the connection object that was lost; one that is up is left alone.</summary>
    public void OnReconnected() => LoginConnectionService.Singleton.Connect();

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } other && other != this)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        Engine.SetShared(this);
    }

    protected override void Start() => CheckInternet();

    protected override void OnDestroy()
    {
        if (Engine.GetShared<InternetConnectivityChecker>() == this)
        {
            Engine.SetShared<InternetConnectivityChecker>(null);
        }
    }

    private IEnumerator ProbeCycle()
    {
        while (true)
        {
            isChecking = true;
            var answer = probe!.IsAvailableAsync(TimeSpan.FromSeconds(timeOut));
            yield return new WaitUntil(() => answer.IsCompleted);
            var connected = answer.IsCompletedSuccessfully && answer.ResultOf();
            isConnected = connected;
            if (isConnected != isConnectedPrevious)
            {
                isConnectedPrevious = isConnected;
                ConnectivityChangeEvent?.Invoke(this, new ConnectivityEventArgs(isConnected));
            }
            isChecking = false;
            yield return new WaitForSeconds(1f);
            Log.Info("connected " + (connected ? "True" : "False"));
            if (connected)
            {
                OnReconnected();
                yield break;
            }
            count++;
            if (count % FastProbes == 0)
            {
                Log.Warning($"Our server has not answered {count} probes; still trying.");
            }
            if (count >= FastProbes)
            {
                yield return new WaitForSeconds(SlowProbeSeconds - 1f);
            }
        }
    }
}
