/*
 * Runs RoomSystems alone, without engine or server, to check how incoming room variables change
 * the one room entity. Initialize creates that room in the constructor; each Apply then adds a
 * variable as an entity and executes the systems once.
 */
using Ludo.Testing;
using Microsoft.Extensions.Logging;
using Platform.Logging;
using Platform.Network;

namespace Ludo.Client.Tests.Server.Room;

public sealed class RoomSystemsTests
{
    private readonly Contexts _contexts = new();
    private readonly RoomSystems _systems;

    public RoomSystemsTests()
    {
        _systems = new RoomSystems(_contexts);
        _systems.Initialize();
    }

    private LudoEntity Room => _contexts.ludo.roomEntity!;

    /// <summary>
    /// Returns the variable's own entity, so a test can check that it was flagged for destruction
    /// after use.
    /// </summary>
    private LudoEntity Apply(RoomVariable variable)
    {
        var entity = _contexts.ludo.CreateEntity();
        entity.AddRoomVariable(variable);
        _systems.Execute();
        return entity;
    }

    [Fact]
    public void The_table_starts_with_a_room_without_entry_fee()
    {
        Assert.Equal(0, Room.roomBoot.Present().value);
        Assert.False(Room.hasGameState);
    }

    [Fact]
    public void Room_variables_fill_the_room_and_the_hand_number_drops_its_fraction()
    {
        Apply(RoomVariable.Of("gameState", "CountDown"));
        Apply(RoomVariable.Of("time", 5));
        Apply(RoomVariable.Of("boot", 500));
        Apply(RoomVariable.Of("amount", 2000));
        // The fraction is cut, not rounded: rounding 123456789.9 would give 123456790.
        var last = Apply(RoomVariable.Of("handId", 123456789.9));

        Assert.Equal(("CountDown", 5, 500, 2000, 123456789L), (Room.gameState.Present().value, Room.time.Present().value, Room.roomBoot.Present().value, Room.roomPotAmount.Present().value, Room.handId.Present().value));
        Assert.True(last.isDestroy);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(9223372036854775808.0)]
    [InlineData(-1e300)]
    [InlineData(12L)]
    [InlineData("12")]
    public void A_hand_number_no_64_bit_integer_holds_is_logged_and_dropped(object handId)
    {
        // A valid number comes first, so the test can tell a dropped value from one that overwrote
        // it.
        Apply(RoomVariable.Of("handId", 41.0));
        using var log = Log.BeginCapture();

        var entity = Apply(RoomVariable.Of("handId", handId));

        Assert.Equal(41L, Room.handId.Present().value);
        Assert.Contains("handId", Assert.Single(log.At(LogLevel.Warning)).Message);
        Assert.True(entity.isDestroy);
    }

    [Fact]
    public void The_largest_hand_numbers_a_64_bit_integer_holds_are_kept()
    {
        // The largest double below 2 to the power of 63, which is 1024 less; the negative bound
        // below is exactly long.MinValue.
        Apply(RoomVariable.Of("handId", 9223372036854774784.0));
        Assert.Equal(9223372036854774784L, Room.handId.Present().value);
        Apply(RoomVariable.Of("handId", -9223372036854775808.0));
        Assert.Equal(long.MinValue, Room.handId.Present().value);
    }

    [Fact]
    public void A_variable_of_another_name_or_without_value_changes_nothing_and_goes()
    {
        var turn = Apply(RoomVariable.Of("turn", 3));
        // A known name without a value, in contrast to the unknown name above.
        var removed = Apply(RoomVariable.Empty("time"));

        Assert.False(Room.hasTime);
        Assert.True(turn.isDestroy);
        Assert.True(removed.isDestroy);
    }
}
