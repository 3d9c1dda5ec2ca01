/*
 * Connects game server callbacks, received through overrides of BaseNetworkSystem, to the table's
 * entity systems. The overrides mostly record what happened as entities or flags and leave the
 * work to reactive systems: PlayerVariableSystem applies user variables, PlayerLeaveSystem frees
 * panels and LeaveRoomSystem does the leaving. The OnlineTableVisit is shared with
 * LeaveRoomSystem: RoomJoined marks it seated, LeaveRoomSystem or TearDown marks it left, and the
 * delayed callbacks check it before acting. Variables also pass through HandDiceFeed into a
 * HandDiceRecord, whose SeedRevealed event starts the check of the hand.
 */
using Common;
using Lobby;
using Ludo.Protocol;
using Platform;
using Platform.Entities;
using Platform.Logging;
using Platform.Network;
using Platform.Storage;

namespace Ludo;

/// <summary>
/// The online table's side of the game server: shows the join overlay and asks for a seat, builds the
/// table's room and player entities from what the server publishes, and turns the table's responses into
/// entities and messages. A join that nobody answers ends in the lobby after <see cref="JoinTimeoutSeconds"/>.
/// </summary>
public sealed class InitializeNetworkSystem : BaseNetworkSystem, ITearDownSystem
{
    /// <summary>Engine seconds the table waits to be seated before it gives up and returns to the lobby.</summary>
    public const float JoinTimeoutSeconds = 15f;

    /// <summary>Engine seconds between an error that sends the player back and the leave.</summary>
    public const float BackToLobbyDelay = 2f;

    public const string JoinTimedOutText = "The table did not answer. Try again.";

    private readonly OnlineTableVisit _visit;
    private HandDiceRecord _dice = new();

    public InitializeNetworkSystem(Contexts contexts, OnlineTableVisit visit)
        : base(contexts)
    {
        _visit = visit;
    }

    public static string JoinOverlayText =>
        GameData.PrivateRoom ? (GameData.CreateRoom ? "Creating private room.." : "Joining private room..") : "Joining room..";

    public override void Initialize()
    {
        if (_contexts.ludo.hasRoroZezuvRefs)
        {
            _dice = _contexts.ludo.roroZezuvRefs.value.diceRecord;
        }
        // Subscribed after the record is swapped for the scene's own and before base.Initialize,
        // so a seed revealed from then on is heard on the same record the feeds write to.
        _dice.SeedRevealed += OnSeedRevealed;
        var rejoin = LoginConnectionService.Singleton.TakeRejoin();
        base.Initialize();
        // The base call may already have run RoomJoined; showing the overlay now would cover a
        // table whose overlay has just been hidden, and would ask for a second seat.
        if (_visit.Seated)
        {
            return;
        }
        Loading.Instance?.Show(JoinOverlayText);
        // Back at the table after a rejoin the seat is kept, and its room is on its way: a second join would be refused.
        if (!rejoin)
        {
            _contexts.ludo.CreateEntity().AddBootAmountSelected(GameData.EntryFee);
        }
        // Started after a rejoin too, where no seat was asked for, so a kept room that fails to
        // arrive also ends in the lobby.
        Time.Delay(JoinTimeoutSeconds, _visit.Ending).OnCompleted(OnJoinTimeout);
    }

    public void TearDown() => _visit.MarkLeft();

    protected override void ShowReconnectUi() => NoInternetPanel()?.SetActive(true);

    protected override void HideReconnectUi() => NoInternetPanel()?.SetActive(false);

    protected override void CreateUserVariableEntity(IServerUser user, UserVariable variable)
    {
        HandDiceFeed.User(_dice, user, variable);
        // The name is the same id that CreatePlayerEntity stores, and PlayerVariableSystem finds
        // the player by it.
        _contexts.ludo.CreateEntity().AddPlayerVariable(user.Name, variable);
    }

    protected override void CreateRoomVariableEntity(RoomVariable variable)
    {
        HandDiceFeed.Room(_dice, variable);
        _contexts.ludo.CreateEntity().AddRoomVariable(variable);
    }

    /// <summary>
    /// Starts the player with placeholders: the user id serves as name until a displayName variable
    /// replaces it, and chips stay 0 until their variable arrives. Slot and character name are left
    /// out, so AddPlayerSystem gives the player no panel until both are known.
    /// </summary>
    protected override void CreatePlayerEntity(IServerUser user)
    {
        var player = _contexts.ludo.CreateEntity();
        player.isPlayer = true;
        player.isPlayerSelf = user.IsItMe;
        player.AddPlayerId(user.Name);
        player.AddPlayerName(user.Name);
        player.AddPlayerChips(0);
        player.isPlayerActive = false;
        player.AddLastWinningAmount(0);
    }

    protected override bool IsPlayerEntityExist(string userId) => _contexts.ludo.GetEntityWithPlayerId(userId) is not null;

    protected override bool IsPlayerEntitySelf(string userId) => _contexts.ludo.GetEntityWithPlayerId(userId)?.isPlayerSelf ?? false;

    protected override void RemovePlayer(string userId)
    {
        if (_contexts.ludo.GetEntityWithPlayerId(userId) is { } player)
        {
            // Clearing the flag is all that happens here; PlayerLeaveSystem reacts to it and needs
            // the entity still alive to reach its panel.
            player.isPlayer = false;
        }
    }

    protected override void RoomJoined()
    {
        _visit.MarkSeated();
        var character = Prefs.GetString(Offline.InitializeOfflineSystem.CharacterKey, Offline.InitializeOfflineSystem.DefaultCharacter);
        // AddPlayerSystem seats nobody until the local player has a character name, so the stored
        // choice is published as soon as the room is joined.
        _server.SetUserVariables([UserVariable.Of("characterName", character)]);
        Loading.Instance?.Hide();
        TableScreens.BoardTurner?.SetColor(GameData.SelectedColor);
    }

    protected override void OnExtensionResponse(ServerEvent serverEvent)
    {
        base.OnExtensionResponse(serverEvent);
        var parameters = serverEvent.Parameters ?? new ServerObject();
        switch (serverEvent.Command)
        {
            // A response without the key matches no case, so no entity with a made-up amount is
            // created.
            case "chips" when parameters.ContainsKey("chips"):
                _contexts.network.CreateEntity().AddIntVar("chips", parameters.GetInt("chips"));
                break;
            case "notification":
                _contexts.ludo.CreateEntity().AddNotification(parameters);
                break;
            case "user_leaved":
                if (parameters.GetUtfString("username") is { } userId)
                {
                    RemovePlayer(userId);
                }
                break;
            case "send_emoji":
                EmojiManager.Instance?.ShowEmoji(parameters);
                break;
            case "error":
                OnError(parameters);
                break;
        }
    }

    private void OnError(ServerObject parameters)
    {
        var message = parameters.GetUtfString("message") ?? string.Empty;
        Log.Warning("Server error at the table: " + LogText.Quote(message));
        // The server's words, drawn as written.
        Toast.Instance?.ShowPlainError(message);
        // The presence of the key decides, whatever its value; without it the player sees the
        // message and stays at the table.
        if (!parameters.ContainsKey("back_to_lobby"))
        {
            return;
        }
        Loading.Instance?.Hide();
        Time.Delay(BackToLobbyDelay, _visit.Ending).OnCompleted(LeaveForTheLobbyUnlessLeft);
    }

    private void OnSeedRevealed()
    {
        var verdict = HandDiceCheck.Check(_dice);
        if (verdict.Kind == DiceVerdictKind.Mismatch)
        {
            Log.Error($"Hand {_dice.HandId}: {verdict.Line}");
        }
        else
        {
            Log.Info($"Hand {_dice.HandId}: {verdict.Line}");
        }
        // A result dialog opened before the seed arrived is brought up to date; with none open,
        // the log line alone reports the verdict here.
        if (UIResultDialog.Instance is { IsOpen: true } dialog)
        {
            dialog.ShowDiceCheck();
        }
    }

    private void OnJoinTimeout()
    {
        if (_visit.Seated || _visit.Left)
        {
            return;
        }
        Log.Warning($"No seat within {JoinTimeoutSeconds} s of the join request; back to the lobby.");
        Loading.Instance?.Hide();
        Toast.Instance?.ShowError(JoinTimedOutText);
        LeaveForTheLobbyUnlessLeft();
    }

    /// <summary>
    /// Two waits can end here for one visit, so the mark is checked again. If an error with
    /// back_to_lobby arrives 14 s into an unanswered join, the join timeout leaves at 15 s, and the
    /// error's own wait, ending at 16 s, finds the visit left and does nothing.
    /// </summary>
    private void LeaveForTheLobbyUnlessLeft()
    {
        if (_visit.Left)
        {
            return;
        }
        // Set before the command is created, because LeaveRoomSystem reads the scene when it
        // handles that command.
        _contexts.network.ReplaceSceneToLoad(SceneNames.Dashboard);
        _contexts.network.CreateEntity().isLeaveRoomCommand = true;
    }

    private Platform.Scenes.SceneObject? NoInternetPanel() =>
        _contexts.ludo.hasRoroZezuvRefs ? _contexts.ludo.roroZezuvRefs.value.noInternetPanel : null;
}
