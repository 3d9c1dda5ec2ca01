using Ludo.GameServer.Store;
using Ludo.Protocol;
using Ludo.Rules.Dice;
using Ludo.Rules.Game;

namespace Ludo.GameServer.Table;

public sealed partial class Table
{
    /// <summary>From waiting to the count-down. Under the lock.</summary>
    private void Start()
    {
        SetPhase(TablePhase.Start);
        _countDown = (int)Math.Ceiling(_settings.CountDown.TotalSeconds);
        // Each timer is set before the table is told, so whoever sees the phase can count on its clock running.
        var step = ++_step;
        _timer.Dispose();
        _timer = _time.CreateTimer(_ => Tick(step), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        SetRoomVariables(new ServerObject().PutInt("time", _countDown));
        SetPhase(TablePhase.CountDown, note => note.PutInt("time", _countDown));
    }

    private void Tick(long step)
    {
        lock (_gate)
        {
            if (step != _step || _phase != TablePhase.CountDown)
            {
                return;
            }
            _countDown--;
            SetRoomVariables(new ServerObject().PutInt("time", _countDown));
            if (_countDown > 0)
            {
                return;
            }
            StopTimer();
            MovePhase(TablePhase.CollectBootAmount);
            SetRoomVariables(new ServerObject().PutUtfString("gameState", nameof(TablePhase.CollectBootAmount)));
        }
        _ = CollectBootAsync();
    }

    /// <summary>Opens the hand and collects its boot; when the store fails, gives back what it took and closes the table.</summary>
    private async Task CollectBootAsync()
    {
        long handId;
        try
        {
            handId = await _pots.OpenHandAsync(Room.Name).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Table {Table} could not open a hand", Room.Name);
            Abandon(TableMessages.TableFailed);
            return;
        }
        try
        {
            await CollectIntoAsync(handId).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Table {Table} failed collecting the boot of hand {Hand}", Room.Name, handId);
            // The collection is all or none, but whether it was committed is not known: the refund finds out.
            Task<PotClosing> Refund(CancellationToken cancellationToken) => _pots.RefundAsync(handId, cancellationToken);
            var refunded = await TryStoreAsync(Refund, "refunding", handId).ConfigureAwait(false);
            Abandon(TableMessages.TableFailed);
            if (refunded is null)
            {
                await KeepTryingAsync(Refund, "refunding", handId).ConfigureAwait(false);
            }
        }
    }

    /// <summary>Takes every seated player's boot into the hand's pot in one go, and starts the play.</summary>
    private async Task CollectIntoAsync(long handId)
    {
        var seed = FairDice.NewSeed();
        while (true)
        {
            List<string> players;
            lock (_gate)
            {
                players = [.. _seats.Select(seat => seat.UserId)];
            }
            if (players.Count < 2)
            {
                // Nothing was taken; closing the empty hand keeps the list of open pots true.
                await _pots.RefundAsync(handId).ConfigureAwait(false);
                lock (_gate)
                {
                    BackToWaiting();
                }
                return;
            }
            var collection = await _pots.CollectBootAsync(handId, players, Boot).ConfigureAwait(false);
            lock (_gate)
            {
                if (!collection.Collected)
                {
                    foreach (var userId in collection.Short)
                    {
                        if (FindSeat(userId) is { } seat)
                        {
                            _zone.SendToMember(Room, userId, ErrorResponse, new ServerObject()
                                .PutUtfString("message", TableMessages.NeedCoins(Boot))
                                .PutBool("back_to_lobby", true));
                            Unseat(seat, timedOut: false);
                        }
                    }
                    continue;
                }
                _handId = handId;
                _pot = collection.Pot;
                _paidIn = players;
                _dice = new FairDiceSource(seed, handId);
                SetRoomVariables(new ServerObject()
                    .PutDouble("handId", handId)
                    .PutUtfString("diceCommitment", _dice.Commitment)
                    .PutUtfString("diceSeed", "")
                    .PutInt("amount", ClampToInt(_pot)));
                Notify(new ServerObject().PutUtfString("game-state", nameof(TablePhase.CollectBootAmount)).PutInt("boot", Boot));
                foreach (var seat in _seats)
                {
                    if (collection.Balances.TryGetValue(seat.UserId, out var balance))
                    {
                        SetSeatVariables(seat, new ServerObject().PutInt("chips", ClampToInt(balance)));
                    }
                }
                _logger.LogInformation("Table {Table} collected {Pot} coins into hand {Hand}", Room.Name, _pot, handId);
                // Players who left while the boot was taken paid it and forfeit it; the others play.
                if (_seats.Count < 2)
                {
                    FinishHand(_seats.FirstOrDefault());
                    return;
                }
                BeginPlay();
                return;
            }
        }
    }

    private void BeginPlay()
    {
        _game = new LudoGame([.. _seats.OrderBy(seat => seat.Slot).Select(seat => (seat.UserId, seat.Slot))], _dice!);
        SetPhase(TablePhase.Running);
        GiveTurn();
    }

    /// <summary>Ends the hand: the winner takes the whole pot; with nobody left, everybody who paid gets it back. Under the lock.</summary>
    private void FinishHand(Seat? winner)
    {
        StopTimer();
        MovePhase(TablePhase.Result);
        var winnerId = winner?.UserId;
        var pot = _pot;
        _ = PayOutAsync(winnerId, pot);
    }

    private async Task PayOutAsync(string? winnerId, long pot)
    {
        var handId = _handId;
        Task<PotClosing> Settle(CancellationToken cancellationToken) =>
            winnerId is null ? _pots.RefundAsync(handId, cancellationToken) : _pots.PayOutAsync(handId, [(winnerId, pot)], cancellationToken);
        var closing = await TryStoreAsync(Settle, "paying out", handId).ConfigureAwait(false);
        if (closing is null)
        {
            // The players need not wait for the store: the pot stays open, and goes to the winner once it is written.
            Abandon(winnerId is null ? TableMessages.TableFailed : TableMessages.ResultNotYetSaved);
            closing = await KeepTryingAsync(Settle, "paying out", handId).ConfigureAwait(false);
            if (closing is null)
            {
                return;
            }
        }
        lock (_gate)
        {
            if (_phase != TablePhase.Closed)
            {
                ShowResult(winnerId, pot, closing);
            }
            _logger.LogInformation("Table {Table} finished hand {Hand}: {Outcome}", Room.Name, handId, winnerId is null ? "refunded" : $"{pot} coins to user {winnerId}");
        }
        // After the result is out, so that a failure to count it towards the day's tasks leaves the hand as played.
        if (winnerId is not null)
        {
            await _recorder.RecordHandAsync(handId, _paidIn, winnerId, pot).ConfigureAwait(false);
        }
    }

    /// <summary>Tells the table who won and how the dice fell, and keeps the result up for a while. Under the lock.</summary>
    private void ShowResult(string? winnerId, long pot, PotClosing closing)
    {
        if (winnerId is not null && FindSeat(winnerId) is { } seat)
        {
            var won = new ServerObject().PutBool("winner", true).PutInt("lastWinningAmount", ClampToInt(pot));
            if (closing.Balances.TryGetValue(winnerId, out var balance))
            {
                won.PutInt("chips", ClampToInt(balance));
            }
            SetSeatVariables(seat, won);
        }
        var step = ++_step;
        Arm(_settings.ResultHold, () => Close(step));
        SetRoomVariables(new ServerObject().PutUtfString("diceSeed", _dice?.RevealSeed() ?? ""));
        SetPhase(TablePhase.Result, note => note.PutBool("game_over", true));
    }

    /// <summary>Takes everybody still here out of the room and closes the table.</summary>
    private void Close(long step)
    {
        lock (_gate)
        {
            if (step != _step || _phase == TablePhase.Closed)
            {
                return;
            }
            MovePhase(TablePhase.Closed);
            StopTimer();
            foreach (var seat in _seats)
            {
                _zone.RemoveFromRoom(Room, seat.UserId);
                _directory.Release(seat.UserId, this);
            }
            _seats.Clear();
            Volatile.Write(ref _seatCount, 0);
            _directory.Forget(this);
            _zone.RemoveRoom(Room);
            _logger.LogInformation("Table {Table} closed", Room.Name);
        }
    }

    /// <summary>
    /// Frees a player's seat: before the hand the seat is simply empty again; in a running hand the player
    /// forfeits the boot and the others play on, the last one left taking the pot. Under the lock.
    /// </summary>
    private void Unseat(Seat seat, bool timedOut)
    {
        _seats.Remove(seat);
        Volatile.Write(ref _seatCount, _seats.Count);
        _directory.Release(seat.UserId, this);
        if (timedOut)
        {
            SetSeatVariables(seat, new ServerObject().PutBool("timeout", true));
        }
        _zone.RemoveFromRoom(Room, seat.UserId);
        _zone.SendToRoom(Room, timedOut ? "user_left" : "user_leaved", new ServerObject().PutUtfString("username", seat.UserId));
        switch (_phase)
        {
            case TablePhase.Start or TablePhase.CountDown when _seats.Count < (PrivateCode is null ? MaxPlayers : 2):
                BackToWaiting();
                break;
            case TablePhase.Stop when _seats.Count == 0:
                Close(_step);
                break;
            case TablePhase.Stop when seat.UserId == CreatorId:
                // Only the creator's client offers the start, so nobody left could ever start this room.
                foreach (var other in _seats)
                {
                    _zone.SendToMember(Room, other.UserId, ErrorResponse, new ServerObject()
                        .PutUtfString("message", TableMessages.CreatorLeft)
                        .PutBool("back_to_lobby", true));
                }
                Close(_step);
                break;
            case TablePhase.Running:
                LeaveGame(seat);
                break;
            case TablePhase.Result when _seats.Count == 0:
                Close(_step);
                break;
        }
    }

    private void BackToWaiting()
    {
        StopTimer();
        ++_step;
        SetRoomVariables(new ServerObject().PutInt("time", 0));
        SetPhase(TablePhase.Stop);
        if (_seats.Count == 0)
        {
            Close(_step);
        }
    }

    /// <summary>Sets the phase, its room variable and tells the table, the notification filled in by <paramref name="note"/>. Under the lock.</summary>
    private void SetPhase(TablePhase phase, Func<ServerObject, ServerObject>? note = null)
    {
        MovePhase(phase);
        SetRoomVariables(new ServerObject().PutUtfString("gameState", phase.ToString()));
        var body = new ServerObject().PutUtfString("game-state", phase.ToString());
        Notify(note?.Invoke(body) ?? body);
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/>, replacing whatever the timer waited for.</summary>
    private void Arm(TimeSpan delay, Action action)
    {
        _timer.Dispose();
        _timer = _time.CreateTimer(_ => action(), null, delay, Timeout.InfiniteTimeSpan);
    }

    private void StopTimer() => _timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);

    /// <summary>Makes an idempotent call to the store up to <see cref="StoreAttempts"/> times.</summary>
    /// <returns>What the first try that went through returned; null when none did.</returns>
    private async Task<PotClosing?> TryStoreAsync(Func<CancellationToken, Task<PotClosing>> call, string what, long handId)
    {
        for (var attempt = 1; attempt <= StoreAttempts; attempt++)
        {
            try
            {
                return await call(_stopping).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                _logger.LogError(e, "Table {Table} failed {What} hand {Hand} (try {Attempt} of {Attempts})", Room.Name, what, handId, attempt, StoreAttempts);
            }
        }
        return null;
    }

    /// <summary>
    /// After <see cref="TryStoreAsync"/> gave up: makes the idempotent call again, after pauses that double up to
    /// <see cref="TableOptions.StoreRetryLongest"/>, for as long as the server runs.
    /// </summary>
    /// <returns>What the try that went through returned; null when the server stopped first, or the call can never go through.</returns>
    private async Task<PotClosing?> KeepTryingAsync(Func<CancellationToken, Task<PotClosing>> call, string what, long handId)
    {
        var longest = _settings.StoreRetryLongest;
        var pause = TimeSpan.FromSeconds(1) < longest ? TimeSpan.FromSeconds(1) : longest;
        for (var attempt = StoreAttempts + 1; ; attempt++)
        {
            try
            {
                await Task.Delay(pause, _time, _stopping).ConfigureAwait(false);
                var closing = await call(_stopping).ConfigureAwait(false);
                _logger.LogWarning("{What} hand {Hand} of table {Table} went through at try {Attempt}", what, handId, Room.Name, attempt);
                return closing;
            }
            catch (OperationCanceledException) when (_stopping.IsCancellationRequested)
            {
                break;
            }
            catch (ArgumentException e)
            {
                // The store refused the call itself, not its disk: no later try would differ.
                _logger.LogError(e, "Table {Table} gives up {What} hand {Hand}", Room.Name, what, handId);
                break;
            }
            catch (Exception e)
            {
                pause = pause * 2 < longest ? pause * 2 : longest;
                _logger.LogError(e, "Table {Table} failed {What} hand {Hand} (try {Attempt}); the next try in {Pause}", Room.Name, what, handId, attempt, pause);
            }
        }
        _logger.LogError("Hand {Hand} of table {Table} stays open; the next start of the server refunds it", handId, Room.Name);
        return null;
    }

    /// <summary>The hand cannot go on: every player is told and sent back to the lobby, and the table closes.</summary>
    private void Abandon(string message)
    {
        lock (_gate)
        {
            if (_phase == TablePhase.Closed)
            {
                return;
            }
            StopTimer();
            foreach (var seat in _seats)
            {
                _zone.SendToMember(Room, seat.UserId, ErrorResponse, new ServerObject()
                    .PutUtfString("message", message)
                    .PutBool("back_to_lobby", true));
            }
            Close(_step);
        }
    }
}
