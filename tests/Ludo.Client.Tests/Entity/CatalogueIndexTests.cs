/*
 * Pins the component index, name and type of each kind in the ludo, network and login contexts
 * against a table written out by hand. The theory takes one row at a time, picks the lookup class
 * for its context and reads that class by reflection. The second test pins the context order and
 * totals, which the rows alone cannot do: a kind appended without a row would pass the theory but
 * change a total.
 */
using System.Reflection;

namespace Ludo.Client.Tests.Catalogue;

/// <summary>Guards the catalogue's indices: they are fixed by the declarations and must never drift.</summary>
public sealed class CatalogueIndexTests
{
    /// <summary>
    /// Each row is context, component name and expected index, and the indices run without gaps
    /// from 0 within a context: 0 to 63 for Ludo, 0 to 18 for Network, 0 for Login. The order is
    /// not strictly alphabetical (LudoTokens 24 comes before LudoPlayerView 25, PlayerChips 32
    /// before Player 33), so sorting the rows and renumbering them would break the test. Inserting
    /// a kind in the middle shifts every later row of its context.
    /// </summary>
    public static TheoryData<string, string, int> Catalogue => new()
    {
        { "Ludo", "AnyAssetListener", 0 },
        { "Ludo", "AnyGameOverListener", 1 },
        { "Ludo", "AnyGameStateListener", 2 },
        { "Ludo", "AnyHandIdListener", 3 },
        { "Ludo", "AnyResetGameListener", 4 },
        { "Ludo", "AnyRoomBootListener", 5 },
        { "Ludo", "AnyRoomPotAmountListener", 6 },
        { "Ludo", "AnySlotListener", 7 },
        { "Ludo", "AnyStartCountDownListener", 8 },
        { "Ludo", "Asset", 9 },
        { "Ludo", "BootAmountSelected", 10 },
        { "Ludo", "ButtonClick", 11 },
        { "Ludo", "CharacterName", 12 },
        { "Ludo", "CollectBootCommand", 13 },
        { "Ludo", "Configs", 14 },
        { "Ludo", "Destroy", 15 },
        { "Ludo", "EnableRoll", 16 },
        { "Ludo", "GameOver", 17 },
        { "Ludo", "GameRunning", 18 },
        { "Ludo", "GameState", 19 },
        { "Ludo", "HandId", 20 },
        { "Ludo", "LastWinningAmount", 21 },
        { "Ludo", "LudoLastDiceNumber", 22 },
        { "Ludo", "LudoLastTokenNumber", 23 },
        { "Ludo", "LudoTokens", 24 },
        { "Ludo", "LudoPlayerView", 25 },
        { "Ludo", "LudoSlots", 26 },
        { "Ludo", "MoveToken", 27 },
        { "Ludo", "MySlot", 28 },
        { "Ludo", "Notification", 29 },
        { "Ludo", "PlayerActive", 30 },
        { "Ludo", "PlayerBetCommand", 31 },
        { "Ludo", "PlayerChips", 32 },
        { "Ludo", "Player", 33 },
        { "Ludo", "PlayerId", 34 },
        { "Ludo", "PlayerName", 35 },
        { "Ludo", "PlayerNameListener", 36 },
        { "Ludo", "PlayerProfilePic", 37 },
        { "Ludo", "PlayerProfilePicListener", 38 },
        { "Ludo", "PlayerSelf", 39 },
        { "Ludo", "PlayerTurn", 40 },
        { "Ludo", "PlayerTurnCount", 41 },
        { "Ludo", "PlayerVariable", 42 },
        { "Ludo", "PotAmount", 43 },
        { "Ludo", "PreviousDiceNumbers", 44 },
        { "Ludo", "ReferralCodeCommand", 45 },
        { "Ludo", "ResetGame", 46 },
        { "Ludo", "ResultDeclareCommand", 47 },
        { "Ludo", "Robot", 48 },
        { "Ludo", "RollDice", 49 },
        { "Ludo", "RoomBoot", 50 },
        { "Ludo", "Room", 51 },
        { "Ludo", "RoomPotAmount", 52 },
        { "Ludo", "RoomVariable", 53 },
        { "Ludo", "Slot", 54 },
        { "Ludo", "StartCountDown", 55 },
        { "Ludo", "RoroZezuvRefs", 56 },
        { "Ludo", "Time", 57 },
        { "Ludo", "Timeouts", 58 },
        { "Ludo", "TimeoutsListener", 59 },
        { "Ludo", "View", 60 },
        { "Ludo", "ViewIndex", 61 },
        { "Ludo", "Winner", 62 },
        { "Ludo", "WinRank", 63 },
        { "Network", "AnyDoubleVarListener", 0 },
        { "Network", "AnyIntVarListener", 1 },
        { "Network", "AnyPingPongCommandListener", 2 },
        { "Network", "AnyServerArrayVarListener", 3 },
        { "Network", "AnyServerObjectVarListener", 4 },
        { "Network", "Command", 5 },
        { "Network", "Connection", 6 },
        { "Network", "ConnectionConfigs", 7 },
        { "Network", "Destroy", 8 },
        { "Network", "DoubleVar", 9 },
        { "Network", "IntVar", 10 },
        { "Network", "LeaveRoomCommand", 11 },
        { "Network", "ObjectMessage", 12 },
        { "Network", "PingPongCommand", 13 },
        { "Network", "RoomName", 14 },
        { "Network", "SceneToLoad", 15 },
        { "Network", "ServerArrayVar", 16 },
        { "Network", "ServerObjectVar", 17 },
        { "Network", "WinParticlesPanel", 18 },
        { "Login", "Destroy", 0 },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Every_kind_sits_at_its_catalogue_index(string context, string name, int index)
    {
        // Any context name other than the first two falls through to the login lookup, so a
        // misspelt context in a row is checked against the wrong class rather than reported as
        // unknown.
        var lookup = context switch
        {
            "Ludo" => typeof(LudoComponentsLookup),
            "Network" => typeof(NetworkComponentsLookup),
            _ => typeof(LoginComponentsLookup),
        };
        // Both arrays are static, hence the null target. A missing or renamed field ends in a null
        // reference exception here, not in an assertion message.
        var names = (string[])lookup.GetField("componentNames")!.GetValue(null)!;
        var types = (Type[])lookup.GetField("componentTypes")!.GetValue(null)!;

        // Reads the value from the constant's metadata, which works only for a const field;
        // turning the index into a static readonly field would make this call throw. Constant,
        // name array and type array are checked separately because they could disagree: for
        // Player, the constant must be 33, names[33] "Player" and types[33] PlayerComponent.
        Assert.Equal(index, lookup.GetField(name, BindingFlags.Public | BindingFlags.Static)!.GetRawConstantValue());
        Assert.Equal(name, names[index]);
        Assert.Equal(name + "Component", types[index].Name);
    }

    [Fact]
    public void The_contexts_have_their_names_and_sizes()
    {
        var contexts = new Contexts();

        // The list is compared in order, so it fixes login, ludo, network as the sequence of
        // contexts as well as their sizes. A new kind needs a new row above, a higher size here
        // and a higher total below.
        Assert.Equal([("Login", 1), ("Ludo", 64), ("Network", 19)], contexts.allContexts.Select(context => (context.contextInfo.name, context.totalComponents)));
        Assert.Equal(64, LudoComponentsLookup.TotalComponents);
        Assert.Equal(19, NetworkComponentsLookup.TotalComponents);
        Assert.Equal(1, LoginComponentsLookup.TotalComponents);
    }
}
