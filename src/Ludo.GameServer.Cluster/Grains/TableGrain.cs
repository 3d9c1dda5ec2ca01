using Ludo.GameServer.Economy;
using Ludo.GameServer.Metrics;
using Ludo.GameServer.Store;
using Ludo.GameServer.Table;
using Ludo.Protocol;
using Microsoft.Extensions.Options;
using Orleans.Placement;

namespace Ludo.GameServer.Cluster.Grains;

/// <summary>
/// One table of the cluster. It hosts the same <see cref="Table.Table"/> as a single server, with the zone and
/// the seating of a grain, and stores enough to settle its hand when its silo dies: an activation that finds
/// a hand it did not play refunds it through the ledger and sends its players back to the lobby.
/// </summary>
[PreferLocalPlacement]
public sealed class TableGrain(
    [PersistentState("table", ClusterStorage.Name)] IPersistentState<TableGrainState> state,
    IHandPots pots,
    IPlayRecorder recorder,
    IOptionsMonitor<TableOptions> options,
    ServerMetrics metrics,
    ILogger<TableGrain> logger) : Grain, ITableGrain
{
    private static readonly TimeSpan s_callTimeout = TimeSpan.FromSeconds(10);
    private readonly SemaphoreSlim _saving = new(1, 1);
    private TaskScheduler _scheduler = TaskScheduler.Default;
    private Table.Table? _table;
    private GrainTableZone? _zone;
    private GrainTableSeating? _seating;

    private long Number => this.GetPrimaryKeyLong();

    private string RoomName => $"table-{Number}";

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        _scheduler = TaskScheduler.Current;
        if (state.State.Opening is not null && !state.State.Closed)
        {
            await GiveUpLeftTableAsync().ConfigureAwait(true);
        }
    }

    public Task<string?> SeatAsync(TableOpening opening, string userId, long balance, ITableAudience audience) =>
        Task.FromResult(state.State.Closed ? TableMessages.NoSuchRoom : Seat(_table ?? Open(opening), userId, balance, audience));

    public Task<string?> JoinPrivateAsync(string userId, long balance, ITableAudience audience)
    {
        if (state.State.Closed || _table is not { PrivateCode: not null } table)
        {
            return Task.FromResult<string?>(TableMessages.NoSuchRoom);
        }
        return Task.FromResult(balance < table.Boot ? TableMessages.NeedCoins(table.Boot) : Seat(table, userId, balance, audience));
    }

    public Task RollAsync(string userId)
    {
        _table?.Roll(userId);
        return Task.CompletedTask;
    }

    public Task MoveAsync(string userId, int tokenNumber)
    {
        _table?.Move(userId, tokenNumber);
        return Task.CompletedTask;
    }

    public Task StartPrivateAsync(string userId)
    {
        _table?.StartPrivate(userId);
        return Task.CompletedTask;
    }

    public Task SendEmojiAsync(string userId, byte[] parameters)
    {
        _table?.SendEmoji(userId, TableBody.Decode(parameters));
        return Task.CompletedTask;
    }

    public Task LeaveAsync(string userId)
    {
        if (_table is { } table)
        {
            _zone!.RemoveFromRoom(table.Room, userId);
            table.OnUserGone(userId);
        }
        return Task.CompletedTask;
    }

    public async Task<bool> AttachAsync(string userId, ITableAudience audience)
    {
        if (_table is not { } table || !_zone!.IsInRoom(table.Room, userId))
        {
            if (state.State.Untold.Contains(userId))
            {
                await TellClosedAsync(userId, audience).ConfigureAwait(true);
            }
            return false;
        }
        _zone.Attach(table.Room, userId, audience);
        return true;
    }

    public Task WakeAsync() => _table is null && !state.State.Closed ? GiveUpLeftTableAsync() : Task.CompletedTask;

    public Task<TableStatus> StatusAsync()
    {
        var variables = _table?.Room.Variables;
        return Task.FromResult(new TableStatus(
            state.State.Closed ? TablePhase.Closed : _table?.Phase ?? TablePhase.Stop,
            HandIdOf(variables),
            variables?.GetValueType("amount") == ServerDataType.Int ? variables.GetInt("amount") : 0,
            _seating?.Players ?? [],
            RuntimeIdentity));
    }

    private string? Seat(Table.Table table, string userId, long balance, ITableAudience audience)
    {
        _zone!.Attach(table.Room, userId, audience);
        var refusal = table.TrySeat(userId, balance);
        if (refusal is not null)
        {
            _zone.Detach(userId);
            OnGrain(TellLobbyOfSeatsAsync);
        }
        return refusal;
    }

    private Table.Table Open(TableOpening opening)
    {
        _zone = new GrainTableZone(logger);
        _seating = new GrainTableSeating(
            userId =>
            {
                Observe(GrainFactory.GetGrain<IPlayerSessionGrain>(userId).LeftAsync(Number), "tell a session it left");
                OnGrain(TellLobbyOfSeatsAsync);
            },
            () => OnGrain(CloseAsync));
        _table = new Table.Table(
            new TableSetup(Number, opening.Boot, opening.MaxPlayers, opening.PrivateCode, opening.CreatorId),
            _zone,
            _seating,
            pots,
            recorder,
            options.CurrentValue,
            new GrainTimeProvider(this, _scheduler),
            metrics,
            logger);
        _zone.HandChanged += () => OnGrain(SaveAsync);
        state.State.Opening = opening;
        state.State.Silo = RuntimeIdentity;
        logger.LogInformation("Opened {Table} for {Players} players at {Boot} coins on {Silo}", RoomName, opening.MaxPlayers, opening.Boot, RuntimeIdentity);
        return _table;
    }

    /// <summary>A public table that waits for players again, or still, has a seat the lobby may promise anew.</summary>
    private Task TellLobbyOfSeatsAsync() =>
        _table is { PrivateCode: null, Phase: TablePhase.Stop } table && !state.State.Closed
            ? GrainFactory.GetGrain<ITableLobbyGrain>(0).SeatsChangedAsync(Number, table.Boot, table.MaxPlayers, _seating!.Players.Count)
            : Task.CompletedTask;

    /// <summary>Stores the seats, the phase and the hand; the table calls for it from any thread, so it is posted to the grain.</summary>
    private async Task SaveAsync()
    {
        await _saving.WaitAsync().ConfigureAwait(true);
        try
        {
            if (_table is null || state.State.Closed)
            {
                return;
            }
            state.State.Phase = _table.Phase;
            state.State.HandId = HandIdOf(_table.Room.Variables);
            state.State.Players = [.. _seating!.Players];
            await state.WriteStateAsync().ConfigureAwait(true);
        }
        finally
        {
            _saving.Release();
        }
    }

    /// <summary>
    /// The table closed with its hand settled: nothing of it is needed any more, so its row goes, or the storage
    /// would grow by a row for every table ever played. Its number is never given out again.
    /// </summary>
    private async Task CloseAsync()
    {
        await _saving.WaitAsync().ConfigureAwait(true);
        try
        {
            await state.ClearStateAsync().ConfigureAwait(true);
            // Only for the rest of this activation, which must seat nobody.
            state.State.Closed = true;
        }
        finally
        {
            _saving.Release();
        }
        ReleaseCode(_table?.PrivateCode);
        await GrainFactory.GetGrain<ITableLobbyGrain>(0).ForgetAsync(Number).ConfigureAwait(true);
        DeactivateOnIdle();
    }

    /// <summary>A private room's code is free again; not awaited, since the code's grain may be waiting on this table.</summary>
    private void ReleaseCode(string? code)
    {
        if (code is not null)
        {
            Observe(GrainFactory.GetGrain<IPrivateRoomGrain>(code).ReleaseAsync(Number), "free its private code");
        }
    }

    /// <summary>
    /// The table's last activation ended without closing it (its silo died): the hand it played is lost, so
    /// every open pot of this table goes back to who paid it, and its players are sent back to the lobby.
    /// </summary>
    private async Task GiveUpLeftTableAsync()
    {
        // A silo that died between taking the boots and storing the hand left the players only in the pot.
        var players = new List<string>(state.State.Players);
        foreach (var pot in await pots.OpenPotsAsync().ConfigureAwait(true))
        {
            if (pot.TableName == RoomName || pot.HandId == state.State.HandId)
            {
                await pots.RefundAsync(pot.HandId).ConfigureAwait(true);
                logger.LogWarning("Refunded hand {Hand} of {Table}, whose silo is gone: {Pot} coins back to {Players} players", pot.HandId, RoomName, pot.Pot, pot.Contributions.Count);
                players.AddRange(pot.Contributions.Select(paid => paid.AccountId).Where(id => !players.Contains(id)));
            }
        }
        state.State.Closed = true;
        state.State.Untold = [.. players];
        await state.WriteStateAsync().ConfigureAwait(true);
        ReleaseCode(state.State.Opening?.PrivateCode);
        // After the activation, not in it: a player's session may be the very call that woke this table, and
        // the grains of the dead silo's players come back only as the cluster finds it dead.
        OnGrain(() => SendBackToLobbyAsync(players));
    }

    private async Task SendBackToLobbyAsync(IReadOnlyList<string> players)
    {
        // Each player on its own: one whose session is slow to come back must not keep the word from the others.
        await Task.WhenAll(players.Select(SendBackToLobbyAsync)).ConfigureAwait(true);
        Observe(GrainFactory.GetGrain<ITableLobbyGrain>(0).ForgetAsync(Number), "take it off the lobby's list");
    }

    /// <summary>
    /// Tells the player where its session says it is connected; one whose node died with the table keeps its
    /// session pointing here, and is told when it connects again (<see cref="AttachAsync"/>).
    /// </summary>
    private async Task SendBackToLobbyAsync(string userId)
    {
        var session = GrainFactory.GetGrain<IPlayerSessionGrain>(userId);
        try
        {
            if (await session.AudienceAsync().WaitAsync(s_callTimeout).ConfigureAwait(true) is { } audience)
            {
                await TellClosedAsync(userId, audience).ConfigureAwait(true);
                await session.LeftAsync(Number).WaitAsync(s_callTimeout).ConfigureAwait(true);
            }
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "Could not tell user {User} that {Table} is gone; the player learns it at its next connect", userId, RoomName);
        }
    }

    private async Task TellClosedAsync(string userId, ITableAudience audience)
    {
        await audience.ReceiveAsync([
            new TableFrame(TableFrameKind.ToMember, RoomName, userId, "error", TableBody.Encode(new ServerObject().PutUtfString("message", TableMessages.TableFailed).PutBool("back_to_lobby", true))),
            new TableFrame(TableFrameKind.Removed, RoomName, userId, null, TableBody.Encode(new ServerObject())),
        ]).WaitAsync(s_callTimeout).ConfigureAwait(true);
        // The players are told side by side, and two writes of one state at once would clash over its etag.
        await _saving.WaitAsync().ConfigureAwait(true);
        try
        {
            if (state.State.Untold.Remove(userId))
            {
                await state.WriteStateAsync().ConfigureAwait(true);
            }
        }
        finally
        {
            _saving.Release();
        }
    }

    private void OnGrain(Func<Task> work) =>
        Observe(Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.None, _scheduler).Unwrap(), "store its state");

    private void Observe(Task task, string what) => _ = task.ContinueWith(
        done => logger.LogError(done.Exception, "Table {Table} failed to {What}", RoomName, what),
        CancellationToken.None,
        TaskContinuationOptions.OnlyOnFaulted,
        TaskScheduler.Default);

    private static long HandIdOf(ServerObject? variables) =>
        variables?.GetValueType("handId") == ServerDataType.Double ? (long)variables.GetDouble("handId") : 0;
}
