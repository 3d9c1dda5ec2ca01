using System.Diagnostics;
using Common;
using Ludo.Testing.Server;
using Ludo.Protocol;
using Ludo.Testing;
using Platform;
using Platform.Network;

namespace Ludo.EndToEnd.Tests;

/// <summary>
/// A headless engine whose frames dispatch a real TCP client through the game's own per-frame system, and
/// which records every event with whether it was handed over inside a frame, on the thread running it.
/// </summary>
public sealed class GameLoop : IDisposable
{
    public const string Zone = "Ludo";

    private readonly HeadlessHost _host = new();
    private readonly ServerCommonSystem _dispatch;
    private readonly List<ServerEvent> _events = [];
    private int _frameThread = -1;

    public GameLoop(TcpClientSettings? settings = null)
    {
        Client = new TcpGameServerClient(_host.Engine.Clock, settings);
        var contexts = new Contexts();
        contexts.network.SetConnection(Client);
        _dispatch = new ServerCommonSystem(contexts);
        foreach (var type in Enum.GetValues<ServerEventType>())
        {
            Client.AddEventListener(type, Record);
        }
    }

    public TcpGameServerClient Client { get; }

    /// <summary>Every event dispatched so far, in dispatch order.</summary>
    public IReadOnlyList<ServerEvent> Events => _events;

    /// <summary>False once a listener ran outside a frame or on another thread than the frame's.</summary>
    public bool AllOnMainThread { get; private set; } = true;

    public double EngineTime => _host.Engine.Clock.UnscaledTimeAsDouble;

    public void Frame(float seconds = 0)
    {
        _frameThread = Environment.CurrentManagedThreadId;
        _host.Step(seconds);
        _dispatch.Execute();
        _frameThread = -1;
    }

    /// <summary>Runs frames until an event matching <paramref name="match"/> has been dispatched; the first such event.</summary>
    public async Task<ServerEvent> WaitForAsync(Func<ServerEvent, bool> match, string what)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Eventually.Deadline)
        {
            Frame();
            if (_events.FirstOrDefault(match) is { } found)
            {
                return found;
            }
            await Task.Delay(2);
        }
        throw new TimeoutException($"Waited {Eventually.Deadline} for {what}; dispatched: {string.Join(", ", _events)}.");
    }

    public Task<ServerEvent> WaitForAsync(ServerEventType type) => WaitForAsync(e => e.Type == type, type.ToString());

    public Task<ServerEvent> WaitForResponseAsync(string command, Func<ServerObject, bool>? match = null) =>
        WaitForAsync(e => e.Type == ServerEventType.ExtensionResponse && e.Command == command && (match?.Invoke(e.Parameters!) ?? true), $"the response {command}");

    public int IndexOf(ServerEvent serverEvent) => _events.IndexOf(serverEvent);

    /// <summary>Connects, logs in with the ID token as the game does, and waits for "room_joined".</summary>
    public Task LogInAsync(int port, string idToken) => LogInAsync(new ServerConfiguration("127.0.0.1", port, Zone, Debug: true), idToken);

    /// <inheritdoc cref="LogInAsync(int, string)"/>
    public async Task LogInAsync(ServerConfiguration configuration, string idToken)
    {
        var start = _events.Count;
        Client.Connect(configuration);
        var connected = await WaitForAsync(e => IndexOf(e) >= start && e.Type == ServerEventType.Connection && e.Success, "the connection");
        Client.Login("", "", Zone, new ServerObject().PutUtfString("token", idToken));
        await WaitForAsync(e => IndexOf(e) > IndexOf(connected) && e.Command == "room_joined", "room_joined");
    }

    public void Dispose()
    {
        Client.Disconnect();
        _host.Dispose();
    }

    private void Record(ServerEvent serverEvent)
    {
        if (Environment.CurrentManagedThreadId != _frameThread)
        {
            AllOnMainThread = false;
        }
        _events.Add(serverEvent);
    }
}
