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
        _contexts = contexts;
        _offline = offline;
    }

    /// <summary>
    /// Asks for <paramref name="commandType"/> to be sent with <paramref name="message"/> (an empty object
    /// when null) to the room named <paramref name="roomName"/>, or to the room joined last when null.
    /// Offline the entity is made at once, without room and token. Online it is made on the main thread
    /// once the current ID token is known, with the token put into the message; without a token nothing is sent.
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
        _ = SendWithToken(engine.MainThread, provider, contexts, commandType, message ?? new ServerObject(), roomName);
    }

    private static async Task SendWithToken(
        MainThreadQueue mainThread, IIdTokenProvider provider, Contexts contexts, CommandType commandType, ServerObject message, string? roomName)
    {
        string token;
        try
        {
            token = await provider.TokenAsync(false).ConfigureAwait(false);
        }
        catch (Exception exception)
        {
            // The token never goes to the log, and neither does the failure's own text, which may quote it.
            Log.Error($"Command {commandType} dropped: no ID token ({exception.GetType().Name}).");
            return;
        }
        if (string.IsNullOrEmpty(token))
        {
            Log.Error($"Command {commandType} dropped: the ID token is empty.");
            return;
        }
        mainThread.Post(() =>
        {
            message.PutUtfString(TokenKey, token);
            CreateEntity(contexts, commandType, message, roomName);
        });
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
}
