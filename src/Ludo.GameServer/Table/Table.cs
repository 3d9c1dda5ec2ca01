using Ludo.GameServer.Store;
using Ludo.GameServer.Zone;
using Ludo.Protocol;
using Ludo.Rules.Dice;
using Ludo.Rules.Game;

namespace Ludo.GameServer.Table;

/// <summary>
/// One table: its seats, its hand's phases, turns and pot. Every change of its state happens under its own
/// lock; the zone's lock is taken inside it (never the other way round) and the store is called outside it.
/// </summary>
public sealed partial class Table : IRoomExtension, ISeatKeeper
{
    public const string RoomGroup = "Ludo";
    private const string NotificationResponse = "notification";
    private const string ErrorResponse = "error";
    private const int StoreAttempts = 3;

    // Two players sit opposite each other; a private room fills the opposite seats first for the same reason.
    private static readonly int[] s_twoSeatSlots = [0, 2];
    private static readonly int[] s_fourSeatSlots = [0, 2, 1, 3];

    private readonly Lock _gate = new();
    private readonly List<Seat> _seats = [];
    private readonly ITableZone _zone;
    private readonly ITableSeating _directory;
    private readonly IHandPots _pots;
    private readonly Economy.IPlayRecorder _recorder;
    private readonly TableOptions _settings;
    private readonly TimeProvider _time;
    private readonly Metrics.ServerMetrics _metrics;
    private readonly ILogger _logger;

    // The server stops: a hand whose pot the store would not close by then is left open for the next start.
    private readonly CancellationToken _stopping;
    private ITimer _timer;
    private volatile TablePhase _phase = TablePhase.Stop;

    // Counts the table's steps: a timer set for one step does nothing once the table has moved on.
    private long _step;

    // When the turn holder's step became due (the turn given, the die shown): the start of its turn latency.
    private long _dueSince;
    private int _countDown;
    private long _handId;
    private long _pot;
    private IReadOnlyList<string> _paidIn = [];
    private FairDiceSource? _dice;
    private LudoGame? _game;

    internal Table(TableSetup setup, ITableZone zone, ITableSeating directory, IHandPots pots, Economy.IPlayRecorder recorder, TableOptions settings, TimeProvider time, Metrics.ServerMetrics metrics, ILogger logger, CancellationToken stopping = default)
    {
        Number = setup.Number;
        Boot = setup.Boot;
        MaxPlayers = setup.MaxPlayers;
        PrivateCode = setup.PrivateCode;
        CreatorId = setup.CreatorId;
        _zone = zone;
        _directory = directory;
        _pots = pots;
        _recorder = recorder;
        _settings = settings;
        _time = time;
        _metrics = metrics;
        _metrics.TableMoved(null, TablePhase.Stop);
        _logger = logger;
        _stopping = stopping;
        _timer = time.CreateTimer(_ => { }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        Room = new Room($"table-{Number}", RoomGroup, MaxPlayers, announcesUsers: true, this);
        Room.Variables
            .PutInt("time", 0)
            .PutUtfString("gameState", nameof(TablePhase.Stop))
            .PutInt("boot", Boot)
            .PutInt("amount", 0)
            .PutDouble("handId", 0)
            .PutUtfString("diceCommitment", "")
            .PutUtfString("diceSeed", "");
    }

    public long Number { get; }

    public int Boot { get; }

    public int MaxPlayers { get; }

    /// <summary>The code of a private room; null for a public table.</summary>
    public string? PrivateCode { get; }

    public string? CreatorId { get; }

    public Room Room { get; }

    public TablePhase Phase => _phase;

    /// <summary>Whether a public table still waits for players; read without the lock, so only a hint.</summary>
    internal bool IsFilling => _phase == TablePhase.Stop && Volatile.Read(ref _seatCount) < MaxPlayers;

    private int _seatCount;

    public IExtensionHandler? Find(string command) => TableCommands.Find(command) ?? _directory.FindTableWide(command);

    public bool KeepsSeat(string userId) =>
        _phase is not (TablePhase.Stop or TablePhase.Closed) && _directory.TableOf(userId) == this;

    public void OnUserGone(string userId)
    {
        lock (_gate)
        {
            // Told late, from another thread: a player who is in the room again by now has not gone.
            if (FindSeat(userId) is { } seat && !_zone.IsInRoom(Room, userId))
            {
                _logger.LogInformation("User {User} left table {Table} during {Phase}", userId, Room.Name, _phase);
                Unseat(seat, timedOut: false);
            }
        }
    }

    /// <summary>Seats the player when the table waits for players and has room; starts a full public table.</summary>
    /// <returns>Why not, or null when seated.</returns>
    internal string? TrySeat(string userId, long balance)
    {
        lock (_gate)
        {
            if (_phase != TablePhase.Stop)
            {
                return _phase == TablePhase.Closed ? TableMessages.NoSuchRoom : TableMessages.Started;
            }
            if (_seats.Count >= MaxPlayers)
            {
                return TableMessages.Full;
            }
            var slots = MaxPlayers == 2 ? s_twoSeatSlots : s_fourSeatSlots;
            var slot = slots.First(s => _seats.All(seat => seat.Slot != s));
            var seat = new Seat(userId, slot);
            _seats.Add(seat);
            Volatile.Write(ref _seatCount, _seats.Count);
            _directory.Hold(userId, this);
            _zone.SeatInRoom(userId, Room, SeatVariables(seat, balance));
            _zone.SendToMember(Room, userId, NotificationResponse, new ServerObject().PutUtfString("game-state", nameof(TablePhase.Stop)).PutInt("time", 0));
            _logger.LogInformation("User {User} sits at {Table} in slot {Slot}", userId, Room.Name, slot);
            if (PrivateCode is null && _seats.Count == MaxPlayers)
            {
                Start();
            }
            return null;
        }
    }

    /// <summary>The private room's start, asked by its creator.</summary>
    internal void StartPrivate(string userId)
    {
        lock (_gate)
        {
            if (!IsSeated(userId, "start the game"))
            {
                return;
            }
            if (PrivateCode is null || userId != CreatorId || _phase != TablePhase.Stop)
            {
                Refuse(userId, "start the game", PrivateCode is null ? "the table is public" : userId != CreatorId ? "only the room's creator starts it" : $"the room is at {_phase}",
                    PrivateCode is null || userId != CreatorId ? Metrics.CommandRefusal.NotAllowed : Metrics.CommandRefusal.WrongTablePhase);
                return;
            }
            if (_seats.Count < 2)
            {
                _zone.SendToMember(Room, userId, ErrorResponse, new ServerObject().PutUtfString("message", TableMessages.WaitForFriend));
                return;
            }
            Start();
        }
    }

    private static ServerObject SeatVariables(Seat seat, long balance) => new ServerObject()
        .PutBool("isActive", true)
        .PutInt("chips", ClampToInt(balance))
        .PutInt("slot", seat.Slot)
        .PutBool("turn", false)
        .PutBool("winner", false)
        .PutBool("rollDice", false)
        .PutBool("moveToken", false)
        .PutBool("enableRoll", false)
        .PutInt("lastWinningAmount", 0)
        .PutInt("turnCount", 0)
        .PutInt("timeouts", 0)
        .PutBool("timeout", false)
        .PutInt("lastDiceNumber", 0)
        .PutInt("lastTokenNumber", 0)
        .PutUtfString("diceRoll", "")
        .PutUtfString("imageUrl", "")
        .PutServerArray("tokens", TokensAtBase());

    private static ServerArray TokensAtBase()
    {
        var tokens = new ServerArray();
        for (var id = 0; id < Token.PerPlayer; id++)
        {
            tokens.AddServerObject(new Token { id = id }.ToServerObject());
        }
        return tokens;
    }

    private static int ClampToInt(long coins) => (int)Math.Clamp(coins, 0, int.MaxValue);

    private Seat? FindSeat(string userId) => _seats.Find(seat => seat.UserId == userId);

    /// <summary>Whether the user sits here; when not, the command is refused and logged.</summary>
    private bool IsSeated(string userId, string what)
    {
        if (FindSeat(userId) is not null)
        {
            return true;
        }
        Refuse(userId, what, "not seated at this table", Metrics.CommandRefusal.NotSeated);
        return false;
    }

    private void Refuse(string userId, string what, string why, Metrics.CommandRefusal reason)
    {
        _metrics.Refused(reason);
        _logger.LogWarning("Table {Table} refused to let user {User} {What}: {Why}", Room.Name, userId, what, why);
    }

    /// <summary>Every change of phase goes through here, so the tables-by-phase gauge stays exact. Under the lock.</summary>
    private void MovePhase(TablePhase next)
    {
        _metrics.TableMoved(_phase, next);
        _phase = next;
    }

    private void Notify(ServerObject notification) => _zone.SendToRoom(Room, NotificationResponse, notification);

    private void SetRoomVariables(ServerObject changed) => _zone.PublishRoomVariables(Room, changed);

    private void SetSeatVariables(Seat seat, ServerObject changed) => _zone.PublishSeatVariables(Room, seat.UserId, changed);
}
