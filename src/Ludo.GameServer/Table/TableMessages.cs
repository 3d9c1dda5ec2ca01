/*
 * Holds the answer texts for joining and playing at a table. TableDirectory returns them as the
 * refusal from its join methods, where null means the player was seated, so a text reaching the
 * caller says by itself that no seat was given.
 */
using System.Globalization;

namespace Ludo.GameServer.Table;

/// <summary>The texts of the "error" answers a player can get from joining and playing at a table.</summary>
internal static class TableMessages
{
    public const string FeeNotOffered = "This entry fee is not offered.";
    public const string SizeNotOffered = "This table size is not offered.";
    public const string CodeInUse = "This private code is already in use.";
    /// <summary>
    /// Given for a malformed code, while NoSuchRoom answers a well-formed code that opens nothing;
    /// both count as failed tries.
    /// </summary>
    public const string InvalidCode = "Enter valid private code!!";
    public const string NoSuchRoom = "No private room has this code.";
    public const string Full = "This private room is full.";
    public const string Started = "This private room's game has already started.";
    /// <summary>
    /// Returned before the code is looked up, so it does not reveal whether a room exists.
    /// </summary>
    public const string TooManyTries = "Too many tries. Wait a minute and try again.";
    public const string AlreadySeated = "You are already at a table.";
    public const string WaitForFriend = "Wait for a friend to join.";
    public const string TableFailed = "This table had to close. Any entry fee it took is given back.";
    public const string ResultNotYetSaved = "This hand is over, but its result could not be saved yet. The winner gets the pot as soon as it is.";
    public const string CreatorLeft = "The room's creator has left. Create a room or join another one.";

    /// <summary>
    /// Invariant formatting keeps the text the same on every host: 2500 gives "You need 2500 coins
    /// to play at this table."
    /// </summary>
    public static string NeedCoins(long fee) => string.Format(CultureInfo.InvariantCulture, "You need {0} coins to play at this table.", fee);
}
