/*
 * Sets up an offline table: the constructor colours the board, and Initialize readies
 * OfflineService, creates one player entity per seat and gives seat 0 the turn. The service must
 * have its contexts before PrepareSeats, which in turn has to follow the creation of the players
 * because it reads their ids, slots and tokens. GameData.Robot decides whether the other seats are
 * robots or are played on this device too.
 */
using Common.Language;
using System.Globalization;
using Common;
using Ludo;
using Lobby;
using Platform.Entities;
using Platform.Logging;
using Platform.Storage;

namespace Offline;

/// <summary>
/// Seats the players of an offline table: seat i at slot 0, 2, 1, 3 (two seats sit opposite each other),
/// everyone with 1000 chips and four tokens in base, and seat 0 to start.
/// </summary>
public sealed class InitializeOfflineSystem : IInitializeSystem
{
    public const int StartingChips = 1000;
    public const string RobotName = "Robot";
    public const string SelfName = "You";
    public const string CharacterKey = "Character";
    public const string DefaultCharacter = "Boy";

    private const int TokensPerPlayer = 4;
    private const int FewestSeats = 2;

    /// <summary>
    /// Indexed by seat: two players take slots 0 and 2, a third takes 1. The length also caps the
    /// number of seats.
    /// </summary>
    private static readonly int[] s_slotsBySeat = [0, 2, 1, 3];

    private readonly Contexts _contexts;

    public InitializeOfflineSystem(Contexts contexts)
    {
        _contexts = contexts;
        if (TableScreens.BoardTurner is { } board)
        {
            board.SetColor(GameData.SelectedColor);
        }
        else
        {
            Log.Warning("No board is registered; the offline table keeps the board as it is.");
        }
    }

    public void Initialize()
    {
        OfflineService.Singleton.Initialize(_contexts);
        _contexts.ludo.SetMySlot(0);
        var characterName = Prefs.GetString(CharacterKey, DefaultCharacter);
        var seats = SeatCount();
        for (var i = 0; i < seats; i++)
        {
            CreatePlayer(i, seats, characterName);
        }

        OfflineService.Singleton.PrepareSeats();

        // Ids are seat numbers written as text, so "0" is the first seat. Both flags are needed:
        // OfflineService.RollDice ignores a player without the turn or without the roll enabled.
        var first = _contexts.ludo.GetEntityWithPlayerId("0");
        if (first is not null)
        {
            first.isPlayerTurn = true;
            first.isEnableRoll = true;
        }
    }

    private void CreatePlayer(int seat, int seats, string characterName)
    {
        var id = seat.ToString(CultureInfo.InvariantCulture);
        var entity = _contexts.ludo.CreateEntity();
        entity.isPlayer = true;
        // Without robots every seat counts as the device's own player; the robot branch below
        // narrows this to seat 0.
        entity.isPlayerSelf = true;
        entity.AddPlayerId(id);
        entity.AddPlayerName(NameOf(seat));
        entity.AddPlayerChips(StartingChips);
        entity.isPlayerActive = false;
        entity.isPlayerTurn = false;
        entity.AddPlayerTurnCount(0);
        entity.AddSlot(s_slotsBySeat[seat]);
        entity.AddCharacterName(characterName);
        entity.AddLastWinningAmount(0);
        // Room is reserved up front because OfflineService.RollDice appends each roll to this
        // list.
        entity.AddPreviousDiceNumbers(new List<int>(OfflineService.RollsRoom));
        if (GameData.Robot)
        {
            entity.isRobot = seat != 0;
            entity.isPlayerSelf = seat == 0;
        }
        entity.ReplaceLudoTokens(NewTokens(id));
        // Starts at last place, for example 3 at a table of three; OfflineService.MoveToken
        // replaces it when the player finishes.
        entity.AddWinRank(seats);
    }

    /// <summary>
    /// Ids run from 0 to 3 within each player and are what MoveToken searches by. Each player needs
    /// a list of their own, since seat records are matched by list reference.
    /// </summary>
    private static List<Token> NewTokens(string playerId) =>
        [.. Enumerable.Range(0, TokensPerPlayer).Select(id => new Token { id = id, playerId = playerId })];

    private static string NameOf(int seat)
    {
        if (GameData.Robot)
        {
            if (seat != 0)
            {
                return LanguageManager.GetText("robot_name", RobotName);
            }
            // Without a signed-in name the player's own seat still reads as theirs, never as one more robot.
            return ProfileData.Initialized && !string.IsNullOrWhiteSpace(ProfileData.DisplayName)
                ? ProfileData.DisplayName
                : LanguageManager.GetText("you_name", SelfName);
        }
        // A null list, a short list or a blank entry falls through to the numbered name, so seat 1
        // becomes "Player 2" in English.
        if (GameData.offlineNames is { } names && seat < names.Count && !string.IsNullOrWhiteSpace(names[seat]))
        {
            return names[seat];
        }
        // The lobby gives one name per seat; a missing one must not leave a seat without a name.
        var fallback = LanguageManager.FormatText("player_name", "Player {0}", seat + 1);
        Log.Warning($"Pass-and-play seat {seat} has no name; it plays as \"{fallback}\".");
        return fallback;
    }

    private static int SeatCount()
    {
        // A count of 1 becomes 2 and 6 becomes 4, which keeps the slot look-up in range.
        var seats = Math.Clamp(GameData.PlayerCount, FewestSeats, s_slotsBySeat.Length);
        if (seats != GameData.PlayerCount)
        {
            Log.Warning($"An offline table of {GameData.PlayerCount} seats cannot be played; it is set up with {seats}.");
        }
        return seats;
    }
}
