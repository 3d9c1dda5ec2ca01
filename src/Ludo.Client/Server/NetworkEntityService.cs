using Ludo.Protocol;
using Platform;
using Platform.Logging;
using Platform.Threading;

namespace Common;

/// <summary>
/// Where every part of the game asks for a command to be sent: the request becomes an entity of the
/// network context, so that sending happens in one place in the frame loop, and so that an offline
/// table can take the same entities and answer them itself.
/// </summary>
public sealed class NetworkEntityService
{
    public const string TokenKey = "token";

    /// <summary>How long, in engine seconds, a command waits for its token before it is dropped, so one
    /// look-up that never answers cannot hold back every command after it.</summary>
    public const float TokenWaitSeconds = 15f;

    private readonly Queue<PendingCommand> _pending = new();
    private Contexts? _contexts;
    private bool _offline;

    private NetworkEntityService()
    {
    }

    public static NetworkEntityService Singleton { get; } = new();

    /// <summary>The signed-in user's tokens; the sign-in sets it. Without it no online command can go out.</summary>
    public IIdTokenProvider? TokenProvider { get; set; }

    /// <summary>Set at the start of every lobby and table scene.</summary>
    public void Initialize(Contexts contexts, bool offline)
    {
        if (!ReferenceEquals(contexts, _contexts))
        {
            // Commands still waiting belong to contexts no frame loop runs any more; they would go nowhere.
            _pending.Clear();
        }
        _contexts = contexts;
        _offline = offline;
    }

    /// <summary>
    /// Asks for <paramref name="commandType"/> to be sent with <paramref name="message"/> (an empty object
    /// when null) to the room named <paramref name="roomName"/>, or to the room joined last when null.
    /// Offline the entity is made at once, without room and token. Online it is made on the main thread
    /// once the current ID token is known, with the token put into a copy of the message (the caller's
    /// object is left as it was); without a token nothing is sent. Online commands enter the frame loop in
    /// the order they were asked for, whatever order their tokens arrive in.
    /// </summary>
    public void CreateObjectMessageEntity(CommandType commandType, ServerObject? message = null, string? roomName = null)
    {
        if (_contexts is not { } contexts)
        {
            Log.Error($"Command {commandType} dropped: the network entity service is not initialized.");
            return;
        }
        if (_offline)
        {
            CreateEntity(contexts, commandType, message ?? new ServerObject(), null);
            return;
        }
        if (TokenProvider is not { } provider)
        {
            Log.Error($"Command {commandType} dropped: nobody is signed in.");
            return;
        }
        if (Engine.Current is not { } engine)
        {
            Log.Error($"Command {commandType} dropped: no engine runs the frame loop.");
            return;
        }
        // Copied now, so the command leaves with what the caller had when it asked.
        Enqueue(engine, new PendingCommand(contexts, commandType, message?.DeepCopy() ?? new ServerObject(), roomName, RequestToken(provider)));
    }

    // A method of its own: the locals a closure captures are made as their method starts, so in the one
    // above every command, an offline one too, would make them.
    private void Enqueue(Engine engine, PendingCommand pending)
    {
        _pending.Enqueue(pending);
        var mainThread = engine.MainThread;
        pending.Token.ContinueWith(_ => mainThread.Post(ReleaseReadyCommands), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        mainThread.Delay(TokenWaitSeconds).OnCompleted(() =>
        {
            pending.TimedOut = true;
            ReleaseReadyCommands();
        });
    }

    private static Task<string> RequestToken(IIdTokenProvider provider)
    {
        try
        {
            return provider.TokenAsync(false) ?? Task.FromException<string>(new InvalidOperationException("No token request was started."));
        }
        catch (Exception exception)
        {
            return Task.FromException<string>(exception);
        }
    }

    // Main thread only. A command waits for the token look-ups of every command asked for before it, so
    // a roll and the move after it cannot leave as move, roll.
    private void ReleaseReadyCommands()
    {
        while (_pending.TryPeek(out var pending) && (pending.Token.IsCompleted || pending.TimedOut))
        {
            _pending.Dequeue();
            if (TokenOf(pending) is { } token)
            {
                pending.Message.PutUtfString(TokenKey, token);
                CreateEntity(pending.Contexts, pending.CommandType, pending.Message, pending.RoomName);
            }
        }
    }

    private static string? TokenOf(PendingCommand pending)
    {
        if (!pending.Token.IsCompleted)
        {
            Log.Error($"Command {pending.CommandType} dropped: no ID token within {TokenWaitSeconds} s.");
            return null;
        }
        if (!pending.Token.IsCompletedSuccessfully)
        {
            // The token never goes to the log, and neither does the failure's own text, which may quote it.
            var failure = pending.Token.Exception?.InnerException ?? pending.Token.Exception;
            Log.Error($"Command {pending.CommandType} dropped: no ID token ({failure?.GetType().Name ?? "cancelled"}).");
            return null;
        }
        var token = pending.Token.ResultOf();
        if (string.IsNullOrEmpty(token))
        {
            Log.Error($"Command {pending.CommandType} dropped: the ID token is empty.");
            return null;
        }
        return token;
    }

    private static void CreateEntity(Contexts contexts, CommandType commandType, ServerObject message, string? roomName)
    {
        var entity = contexts.network.CreateEntity();
        entity.AddCommand(commandType);
        entity.AddObjectMessage(message);
        if (roomName is not null)
        {
            entity.AddRoomName(roomName);
        }
    }

    private sealed record PendingCommand(Contexts Contexts, CommandType CommandType, ServerObject Message, string? RoomName, Task<string> Token)
    {
        public bool TimedOut { get; set; }
    }
}
