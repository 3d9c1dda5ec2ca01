/*
 * Drives one player over a single connection, from login through table after table, and reports
 * what happens to the tally. RunAsync reads frames one at a time and passes them to Handle; an
 * update of the bot's own variables ends in Decide, which sends at most one roll or move and holds
 * further ones back until it is answered or given up. The think delay and the join retry run as
 * detached tasks that take the lock again and recheck the state before acting. Check has to be
 * called from outside at intervals, as nothing here watches the time limits by itself.
 */
using System.Diagnostics;
using System.Net;
using Ludo.BenchHost;
using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Ludo.LoadTest;

/// <summary>
/// One player played by the program: it logs in, joins a public table, rolls whenever its "enableRoll" is set,
/// moves a hinted token whenever its roll offers one, and after the result joins the next table.
/// </summary>
/// <remarks>
/// The read loop, the think delay and <see cref="Check"/> all touch the state, so each does it under the bot's lock.
/// The server answers a refused command with nothing, so a command without an answer after
/// <see cref="AnswerLimit"/> is counted as refused and the bot waits for its next turn.
/// </remarks>
internal sealed class Bot(IPEndPoint server, string idToken, LoadOptions options, byte[] joinFrame, LoadTally tally, int seed)
{
    public static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(5);

    // The server takes everyone out this long after the result at the latest.
    private static readonly TimeSpan s_resultLimit = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan s_retryPause = TimeSpan.FromSeconds(1);

    private readonly Lock _gate = new();
    private readonly Random _random = new(seed);
    private readonly List<int> _hinted = new(4);
    /// <summary>
    /// Completed from Handle while the lock is held, so continuations must run elsewhere: inline,
    /// the awaiting code would run inside the bot's lock and hold up its read loop.
    /// </summary>
    private readonly TaskCompletionSource _loggedIn = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private BotConnection? _connection;
    private string? _user;
    private string? _table;
    /// <summary>
    /// Depends only on the table and the ID token, so it is built once per table; a move's frame
    /// also names the token and is built each time.
    /// </summary>
    private byte[]? _rollFrame;
    /// <summary>
    /// Set as soon as a command is chosen, before the think delay, so further updates cannot choose
    /// a second one meanwhile.
    /// </summary>
    private Pending _pending;
    /// <summary>
    /// Stopwatch timestamp of the pending command, or 0 while it still waits out its think delay.
    /// </summary>
    private long _sentAt;
    private bool _joining;
    /// <summary>
    /// Set when Check gives up on a join, so that a table arriving afterwards is not reported as
    /// one never asked for.
    /// </summary>
    private bool _joinLate;
    private long _joinSentAt;
    /// <summary>
    /// True from choosing a roll until choosing a move; hints outside that span are ignored.
    /// </summary>
    private bool _rolled;
    private bool _enableRoll;
    private bool _resultSeen;
    private long _resultAt;
    /// <summary>
    /// Handle renews it with each frame, also in the lobby, so a new table starts with a fresh
    /// time.
    /// </summary>
    private long _progressAt;
    private bool _timedOut;
    private int _timeouts;

    private enum Pending
    {
        None,
        Roll,
        Move,
    }

    /// <summary>Completes once the bot stands in the lobby, or has failed to get there.</summary>
    public Task LoggedIn => _loggedIn.Task;

    /// <summary>Plays until <paramref name="stop"/> or until the server closes the connection.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        try
        {
            await using var connection = await BotConnection.ConnectAsync(server, stop);
            lock (_gate)
            {
                _connection = connection;
            }
            connection.Send(ZoneLogin.Frame(idToken));
            while (await connection.ReadAsync(stop) is { } frame)
            {
                lock (_gate)
                {
                    Handle(frame);
                }
            }
            if (!tally.Stopping)
            {
                tally.Error("the server closed the connection");
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or FrameException)
        {
            if (!tally.Stopping)
            {
                tally.Error($"connection failed: {e.GetType().Name}");
            }
        }
        finally
        {
            // The connection is disposed on leaving the try block, before this runs. A delayed
            // send can still find it here in between, which is why Send accepts
            // ObjectDisposedException.
            lock (_gate)
            {
                _connection = null;
            }
            // Releases whoever awaits LoggedIn when the connection failed before the lobby; after
            // a normal login it changes nothing.
            _loggedIn.TrySetResult();
        }
    }

    /// <summary>Counts what should have been answered by now and was not.</summary>
    public void Check(long now)
    {
        // The time limits compare with Stopwatch timestamps, so the argument must be one too. A
        // frame handled while this waits for the lock can leave a start later than it; the elapsed
        // time is then negative and no limit is passed.
        lock (_gate)
        {
            // A zero send time means the bot is still thinking. With a think time of 3 s, the
            // command is given up a little over 8 s after it was chosen, not 5 s.
            if (_pending != Pending.None && _sentAt != 0 && Elapsed(_sentAt, now) > AnswerLimit)
            {
                tally.NotAnswered();
                _pending = Pending.None;
            }
            if (_joining && Elapsed(_joinSentAt, now) > AnswerLimit)
            {
                tally.Error("join not answered within 5 s");
                _joining = false;
                _joinLate = true;
            }
            if (!_resultSeen && _table is not null && Elapsed(_progressAt, now) > options.StuckAfter)
            {
                tally.Stuck(_table);
                // Restarting the time reports a silent table once per period rather than at each
                // call: with a 60 s limit, about three times in 200 s.
                _progressAt = now;
            }
            if (_resultSeen && _table is not null && Elapsed(_resultAt, now) > s_resultLimit)
            {
                tally.Error("still at the table 20 s after the result");
                _resultAt = now;
            }
        }
    }

    private static TimeSpan Elapsed(long from, long to) => Stopwatch.GetElapsedTime(from, to);

    /// <summary>
    /// Runs under the lock, as do the handlers it calls; they change the state without taking it
    /// themselves.
    /// </summary>
    private void Handle(Frame frame)
    {
        var body = frame.Body;
        // Any word from the server while seated (a count-down, a player's update, a chat) shows the table is alive.
        _progressAt = Stopwatch.GetTimestamp();
        switch (frame.Kind)
        {
            case FrameKind.LoginOk:
                _user = body.GetServerObject(FrameKeys.User)?.GetUtfString(FrameKeys.Name);
                break;
            case FrameKind.LoginError:
                tally.Error($"login refused: {body.GetUtfString(FrameKeys.Message)}");
                // A refused login also ends the wait, so one bot cannot hold up the start of the
                // others.
                _loggedIn.TrySetResult();
                break;
            case FrameKind.ExtensionResponse:
                OnResponse(body.GetUtfString(FrameKeys.Command), body.GetServerObject(FrameKeys.Parameters) ?? new ServerObject());
                break;
            case FrameKind.RoomJoin:
                OnRoomJoin(body.GetServerObject(FrameKeys.Room) ?? new ServerObject());
                break;
            case FrameKind.RoomJoinError:
                tally.Error($"room join error: {body.GetUtfString(FrameKeys.Message)}");
                break;
            // Updates of the other players arrive here too; only the name received at login tells
            // the bot's own apart.
            case FrameKind.UserVariablesUpdate when body.GetUtfString(FrameKeys.User) == _user:
                OnOwnVariables(body.GetServerObject(FrameKeys.Variables) ?? new ServerObject());
                break;
            // Leaving any room other than the current table, such as the lobby, must not reset the
            // table's state.
            case FrameKind.UserExitRoom when body.GetUtfString(FrameKeys.User) == _user && body.GetUtfString(FrameKeys.Room) == _table:
                OnLeftTable();
                break;
            case FrameKind.Disconnect:
                tally.Error($"disconnected by the server: {body.GetUtfString(FrameKeys.Reason)}");
                break;
        }
    }

    private void OnResponse(string? command, ServerObject parameters)
    {
        switch (command)
        {
            case "room_joined":
                _loggedIn.TrySetResult();
                if (parameters.GetBool("rejoined"))
                {
                    tally.Error("seated at a table at login");
                }
                Join();
                break;
            // Has to stand before the plain "error" case: while a join is open, an error is taken
            // as its refusal and leads to another try.
            case "error" when _joining:
                _joining = false;
                tally.Error($"join refused: {parameters.GetUtfString(FrameKeys.Message)}");
                _ = RetryJoinAsync();
                break;
            case "error":
                tally.Error($"error response: {parameters.GetUtfString(FrameKeys.Message)}");
                break;
            case "notification" when parameters.GetUtfString("game-state") == "Result" && _table is not null && !_resultSeen:
                // Set before leaving, so a repeated result is not counted twice and the exit that
                // follows is not reported as a removal.
                _resultSeen = true;
                _resultAt = Stopwatch.GetTimestamp();
                tally.Finished(_table);
                // As a player closing the result dialog: back to the lobby without waiting for the server's hold.
                _connection?.Send(TableFrames.Leave(_table));
                break;
            case "user_left":
                tally.Event("players removed for time-outs");
                break;
            case "user_leaved":
                tally.Event("players who left a table");
                break;
        }
    }

    private void OnRoomJoin(ServerObject room)
    {
        // Rooms of other groups are passed over, so that only a table changes the seat.
        if (room.GetUtfString(FrameKeys.Group) != TableFrames.TableGroup || room.GetUtfString(FrameKeys.Name) is not { } name)
        {
            return;
        }
        // A join answered late was counted as an error already; its table is still the one asked for.
        if (_joining || _joinLate)
        {
            tally.Joined(name, Stopwatch.GetTimestamp() - _joinSentAt);
        }
        else
        {
            tally.Error("seated at a table it did not ask for");
        }
        _joining = _joinLate = false;
        _table = name;
        _rollFrame = TableFrames.Roll(name, idToken);
        // Cleared before the room's variables are read below; otherwise they could pass for the
        // answer to a command from the previous table.
        _pending = Pending.None;
        _rolled = _enableRoll = _resultSeen = _timedOut = false;
        _timeouts = 0;
        _hinted.Clear();
        // The first turn may already be set in the room's own snapshot, so it goes through the
        // same path as an update and can lead to a roll at once.
        var users = room.GetServerArray(FrameKeys.Users);
        for (var i = 0; i < (users?.Size ?? 0); i++)
        {
            if (users!.GetServerObject(i) is { } user && user.GetUtfString(FrameKeys.Name) == _user && user.GetServerObject(FrameKeys.Variables) is { } variables)
            {
                OnOwnVariables(variables);
            }
        }
    }

    private void OnOwnVariables(ServerObject variables)
    {
        var now = Stopwatch.GetTimestamp();
        // Any one of these keys answers the roll. Clearing the pending state here lets hints in
        // the same update be read further down.
        if (_pending == Pending.Roll && _sentAt != 0
            && (variables.ContainsKey("lastDiceNumber") || variables.ContainsKey("diceRoll") || variables.ContainsKey("rollDice")))
        {
            Answered(now);
            // Only the hints that come after this roll's answer belong to it.
            _hinted.Clear();
        }
        else if (_pending == Pending.Move && _sentAt != 0 && (variables.ContainsKey("moveToken") || variables.ContainsKey("tokens")))
        {
            Answered(now);
        }
        if (variables.GetValueType("timeouts") == ServerDataType.Int)
        {
            var timeouts = variables.GetInt("timeouts");
            // Only a rise is an error, and a jump from 1 to 3 counts once. A lower value becomes
            // the new base.
            if (timeouts > _timeouts)
            {
                tally.Error("own turn timed out by the server");
            }
            _timeouts = timeouts;
        }
        _timedOut |= variables.GetBool("timeout");
        // An update carries only some variables; without the type check, a missing "enableRoll"
        // would read as false and withdraw a turn already given.
        if (variables.GetValueType("enableRoll") == ServerDataType.Bool)
        {
            _enableRoll = variables.GetBool("enableRoll");
        }
        if (variables.GetServerArray("tokens") is { } tokens && _rolled && _pending == Pending.None)
        {
            _hinted.Clear();
            for (var i = 0; i < tokens.Size; i++)
            {
                if (tokens.GetServerObject(i) is { } token && token.GetBool("hint"))
                {
                    _hinted.Add(token.GetInt("id"));
                }
            }
        }
        Decide();
    }

    private void Answered(long now)
    {
        tally.Answered(now - _sentAt);
        _pending = Pending.None;
        _sentAt = 0;
    }

    /// <summary>
    /// The order of the tests matters: a new right to roll goes before a move still open. Both
    /// flags are used up when acted on, so later updates without a new offer send nothing.
    /// </summary>
    private void Decide()
    {
        if (tally.Stopping || _table is null || _resultSeen || _pending != Pending.None)
        {
            return;
        }
        if (_enableRoll)
        {
            _enableRoll = false;
            _rolled = true;
            Send(Pending.Roll, _rollFrame!);
        }
        else if (_rolled && _hinted.Count > 0)
        {
            // With three hinted tokens, Next(3) picks index 0, 1 or 2; the seed fixes the sequence
            // of draws.
            var token = options.RandomToken ? _hinted[_random.Next(_hinted.Count)] : _hinted[0];
            _rolled = false;
            _hinted.Clear();
            Send(Pending.Move, TableFrames.Move(_table, idToken, token));
        }
    }

    private void Send(Pending kind, byte[] frame)
    {
        _pending = kind;
        _sentAt = 0;
        if (options.Think == TimeSpan.Zero)
        {
            SendNow(frame);
        }
        else
        {
            _ = SendLaterAsync(kind, _table!, frame);
        }
    }

    private async Task SendLaterAsync(Pending kind, string table, byte[] frame)
    {
        await Task.Delay(options.Think);
        lock (_gate)
        {
            // Much can change during the delay. The frame goes out only if the same kind of
            // command is still unsent at the same table; a bot taken out in the meantime drops it.
            if (_pending == kind && _sentAt == 0 && _table == table && !tally.Stopping)
            {
                SendNow(frame);
            }
        }
    }

    private void SendNow(byte[] frame)
    {
        if (_connection is not { } connection)
        {
            return;
        }
        // Taken before the socket call, so the measured answer time includes the send.
        _sentAt = Stopwatch.GetTimestamp();
        tally.Sent();
        Send(connection, frame);
    }

    private void OnLeftTable()
    {
        if (!_resultSeen)
        {
            tally.Error(_timedOut ? "removed from the table for time-outs" : "taken out of the table before the result");
        }
        _table = null;
        _rollFrame = null;
        _pending = Pending.None;
        Join();
    }

    private void Join()
    {
        // Several paths lead here, including a delayed retry, so a call while a join is open or a
        // seat is held does nothing.
        if (tally.Stopping || _connection is not { } connection || _joining || _table is not null)
        {
            return;
        }
        _joining = true;
        _joinSentAt = Stopwatch.GetTimestamp();
        Send(connection, joinFrame);
    }

    private async Task RetryJoinAsync()
    {
        await Task.Delay(s_retryPause);
        lock (_gate)
        {
            Join();
        }
    }

    private void Send(BotConnection connection, byte[] frame)
    {
        // The delayed callers are not awaited, so an exception let out of here would go unnoticed
        // there; a socket error is counted instead.
        try
        {
            connection.Send(frame);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            tally.Error($"send failed: {e.SocketErrorCode}");
        }
        catch (ObjectDisposedException)
        {
            // The run is over and the socket closed under the bot.
        }
    }
}
