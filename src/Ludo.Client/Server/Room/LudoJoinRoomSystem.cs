/*
 * Sends one join request for each entity that carries a selected boot amount, then flags that
 * entity for destruction. The request is built from the static GameData, not from the entity, so
 * the lobby's choices must be in GameData before this system runs. A private room and a public
 * table differ in both command name and parameters.
 */
using Common;
using Ludo.Protocol;
using Platform.Entities;
using Platform.Logging;

namespace Ludo;

/// <summary>Asks the game server for a seat of the mode the lobby chose: a public table by fee and size, or a private room by code.</summary>
public sealed class LudoJoinRoomSystem : ReactiveSystem<LudoEntity>
{
    public const string ReqJoinPublic = "req::join::ludo";
    public const string ReqJoinPrivate = "req::join::private";

    private readonly Contexts _contexts;

    public LudoJoinRoomSystem(Contexts contexts)
        : base(contexts.ludo)
    {
        _contexts = contexts;
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.BootAmountSelected);

    protected override bool Filter(LudoEntity entity) => true;

    protected override void Execute(List<LudoEntity> entities)
    {
        foreach (var entity in entities)
        {
            // Filter passes everything, so an entity that has lost the component since it was
            // collected sends nothing but is still flagged below.
            if (entity.hasBootAmountSelected)
            {
                SendJoin();
            }
            // Flagged even when no connection was found, so a failed request is not repeated from
            // this entity.
            entity.isDestroy = true;
        }
    }

    private void SendJoin()
    {
        if (_contexts.network is not { hasConnection: true, connection.value: { } server })
        {
            Log.Error("No game server connection to ask for a seat.");
            return;
        }
        var parameters = new ServerObject();
        parameters.PutInt("boot_amount", GameData.EntryFee);
        string command;
        if (GameData.PrivateRoom)
        {
            parameters.PutBool("create_room", GameData.CreateRoom);
            parameters.PutUtfString("private_code", GameData.PrivateCode ?? string.Empty);
            command = ReqJoinPrivate;
        }
        else
        {
            parameters.PutInt("max_players", GameData.PlayerCount);
            command = ReqJoinPublic;
        }
        server.SendExtensionRequest(command, parameters);
    }
}
