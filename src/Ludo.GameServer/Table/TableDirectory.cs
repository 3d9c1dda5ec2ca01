using System.Collections.Concurrent;
using Ludo.GameServer.Store;
using Ludo.GameServer.Zone;
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Table;

/// <summary>
/// All tables of the zone: seats players at public tables by fee and size, opens and finds private rooms
/// by code, and knows where each player sits (one table at a time).
/// </summary>
/// <remarks>
/// Its lock is taken before a table's (a join seats the player under both); a table never takes it, and
/// reaches the maps that tables change by themselves (who sits where, the codes) without it.
/// </remarks>
public sealed class TableDirectory(
    IHandPots pots,
    Economy.IPlayRecorder recorder,
    IEnumerable<Economy.Commands.EconomyCommand> economy,
    IOptionsMonitor<TableOptions> options,
    TimeProvider time,
    Metrics.ServerMetrics metrics,
    IHostApplicationLifetime lifetime,
    ILoggerFactory loggers) : ITableSeating, IPublicSeating, IPrivateSeating
{
    private readonly Lock _gate = new();
    private readonly ConcurrentDictionary<string, Table> _seatedAt = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Table> _privateRooms = new(StringComparer.Ordinal);
    private readonly List<Table> _publicTables = [];
    private readonly PrivateJoinLimiter _limiter = new(time);
    private readonly ILogger _logger = loggers.CreateLogger<Table>();
    private readonly Dictionary<string, Economy.Commands.EconomyCommand> _tableWide = economy.Where(command => command.AtTables).ToDictionary(command => command.Command, StringComparer.Ordinal);
    private long _tables;

    public IExtensionHandler? FindTableWide(string command) => _tableWide.GetValueOrDefault(command);

    public Table? TableOf(string userId) => _seatedAt.GetValueOrDefault(userId);

    /// <summary>Seats the player at the oldest public table of that fee and size that waits for players, else at a new one.</summary>
    /// <returns>The refusal's message, or null when seated.</returns>
    public string? JoinPublic(Zone.Zone zone, Session session, long balance, int boot, int players)
    {
        lock (_gate)
        {
            if (_seatedAt.ContainsKey(session.UserId))
            {
                return TableMessages.AlreadySeated;
            }
            _publicTables.RemoveAll(table => table.Phase == TablePhase.Closed);
            foreach (var table in _publicTables)
            {
                if (table.Boot == boot && table.MaxPlayers == players && table.IsFilling && table.TrySeat(session.UserId, balance) is null)
                {
                    return null;
                }
            }
            var created = Open(zone, boot, players, code: null, creatorId: null);
            _publicTables.Add(created);
            return created.TrySeat(session.UserId, balance);
        }
    }

    /// <summary>Opens a private room under a new code and seats its creator.</summary>
    public string? CreatePrivate(Zone.Zone zone, Session session, long balance, int boot, string code)
    {
        lock (_gate)
        {
            if (_seatedAt.ContainsKey(session.UserId))
            {
                return TableMessages.AlreadySeated;
            }
            if (Limited(session.UserId) is { } limited)
            {
                return limited;
            }
            if (_privateRooms.ContainsKey(code))
            {
                return Failed(session.UserId, TableMessages.CodeInUse);
            }
            var table = Open(zone, boot, Rules.TurnRules.MaxSeats, code, session.UserId);
            _privateRooms[code] = table;
            return table.TrySeat(session.UserId, balance);
        }
    }

    /// <summary>Seats the player in the private room of that code, which must wait for players and have room.</summary>
    public string? JoinPrivate(Session session, long balance, string code)
    {
        lock (_gate)
        {
            if (_seatedAt.ContainsKey(session.UserId))
            {
                return TableMessages.AlreadySeated;
            }
            if (Limited(session.UserId) is { } limited)
            {
                return limited;
            }
            if (!_privateRooms.TryGetValue(code, out var table))
            {
                return Failed(session.UserId, TableMessages.NoSuchRoom);
            }
            if (balance < table.Boot)
            {
                return TableMessages.NeedCoins(table.Boot);
            }
            return table.TrySeat(session.UserId, balance) is { } refused ? Failed(session.UserId, refused) : null;
        }
    }

    /// <summary>A code that is not six digits: refused, and counted like any other failed try.</summary>
    public string RefuseCode(string userId)
    {
        lock (_gate)
        {
            return Limited(userId) ?? Failed(userId, TableMessages.InvalidCode);
        }
    }

    public void Hold(string userId, Table table) => _seatedAt[userId] = table;

    public void Release(string userId, Table table) => _seatedAt.TryRemove(new KeyValuePair<string, Table>(userId, table));

    public void Forget(Table table)
    {
        if (table.PrivateCode is { } code)
        {
            _privateRooms.TryRemove(new KeyValuePair<string, Table>(code, table));
        }
    }

    private Table Open(Zone.Zone zone, int boot, int players, string? code, string? creatorId)
    {
        var number = ++_tables;
        var table = new Table(new TableSetup(number, boot, players, code, creatorId), zone, this, pots, recorder, options.CurrentValue, time, metrics, _logger, lifetime.ApplicationStopping);
        zone.AddRoom(table.Room);
        _logger.LogInformation("Opened {Kind} {Table} for {Players} players at {Boot} coins", code is null ? "public table" : "private room", table.Room.Name, players, boot);
        return table;
    }

    Task<string?> IPublicSeating.JoinPublicAsync(Zone.Zone zone, Session session, long balance, int boot, int players) =>
        Task.FromResult(JoinPublic(zone, session, balance, boot, players));

    Task<string?> IPrivateSeating.CreatePrivateAsync(Zone.Zone zone, Session session, long balance, int boot, string code) =>
        Task.FromResult(CreatePrivate(zone, session, balance, boot, code));

    Task<string?> IPrivateSeating.JoinPrivateAsync(Session session, long balance, string code) =>
        Task.FromResult(JoinPrivate(session, balance, code));

    Task<string> IPrivateSeating.RefuseCodeAsync(Session session) => Task.FromResult(RefuseCode(session.UserId));

    private string? Limited(string userId) =>
        _limiter.IsBlocked(userId, options.CurrentValue.PrivateJoinFailuresPerMinute) ? TableMessages.TooManyTries : null;

    private string Failed(string userId, string message)
    {
        _limiter.Failed(userId);
        _logger.LogWarning("User {User} failed to join a private room: {Message}", userId, message);
        return message;
    }
}
