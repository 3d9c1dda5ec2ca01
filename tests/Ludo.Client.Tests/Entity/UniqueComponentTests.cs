/*
 * Pins down how a context treats components meant for a single entity: setting, replacing,
 * removing, flagging and resetting them through the context itself. xUnit builds a new instance of
 * the class for each test case, so each case starts with its own `_contexts`. The theory receives
 * component kinds as plain strings, and `Set` turns a string into the matching typed call on the
 * ludo or network context.
 */
using Common;
using Ludo.Testing;
using Platform.Entities;
using Platform;
using Ludo.Client.Tests.Server;
using Platform.Scenes;

namespace Ludo.Client.Tests.Catalogue;

public sealed class UniqueComponentTests
{
    private readonly Contexts _contexts = new();

    /// <summary>
    /// The second value is the context name as the exception message prints it. A new row also
    /// needs a case in `Set`, or its first call throws ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string, string> UniqueKinds => new()
    {
        { "Configs", "Ludo" },
        { "LudoSlots", "Ludo" },
        { "MySlot", "Ludo" },
        { "PotAmount", "Ludo" },
        { "RoroZezuvRefs", "Ludo" },
        { "Connection", "Network" },
        { "ConnectionConfigs", "Network" },
        { "SceneToLoad", "Network" },
        { "WinParticlesPanel", "Network" },
    };

    [Fact]
    public void Replace_creates_the_unique_entity_then_changes_it_and_set_then_fails()
    {
        var ludo = _contexts.ludo;

        ludo.ReplaceMySlot(2);
        var entity = ludo.mySlotEntity;
        ludo.ReplaceMySlot(3);

        // Replacing an existing value keeps the same entity, so a reference taken earlier still
        // sees the change.
        Assert.Same(entity, ludo.mySlotEntity);
        Assert.Equal(3, ludo.mySlot.Present().value);
        var failure = Assert.Throws<EntityException>(() => ludo.SetMySlot(1));
        Assert.Equal("Could not set MySlot!\nLudo already has an entity with MySlotComponent!", failure.Message);
        Assert.Equal("You should check if the context already has a mySlotEntity before setting it or use context.ReplaceMySlot().", failure.Hint);
        // The refused set must leave no trace: the value stays 3 and no second entity appears.
        Assert.Equal(3, ludo.mySlot.Present().value);
        Assert.Equal(1, ludo.count);
    }

    [Theory]
    [MemberData(nameof(UniqueKinds))]
    public void Every_unique_kind_fails_a_second_set_with_its_own_names(string kind, string context)
    {
        using var host = new HeadlessHost();
        Set(kind);

        var failure = Assert.Throws<EntityException>(() => Set(kind));

        // Only the first letter is lowered, so "RoroZezuvRefs" gives "roroZezuvRefsEntity".
        var entityName = char.ToLowerInvariant(kind[0]) + kind[1..] + "Entity";
        Assert.Equal($"Could not set {kind}!\n{context} already has an entity with {kind}Component!", failure.Message);
        Assert.Equal($"You should check if the context already has a {entityName} before setting it or use context.Replace{kind}().", failure.Hint);
    }

    [Fact]
    public void Removing_a_unique_component_destroys_its_whole_entity()
    {
        var entity = _contexts.ludo.SetMySlot(1);
        // A second component on the entity shows that removal takes the entity itself and not just
        // the slot.
        entity.isPlayer = true;

        _contexts.ludo.RemoveMySlot();

        Assert.False(entity.isEnabled);
        Assert.False(_contexts.ludo.hasMySlot);
        Assert.Null(_contexts.ludo.mySlotEntity);
        Assert.Equal(0, _contexts.ludo.count);
        // Removing again with no entity left must do nothing, and the slot must still be free to
        // set afterwards.
        _contexts.ludo.RemoveMySlot();
        Assert.Same(_contexts.ludo.SetMySlot(4), _contexts.ludo.mySlotEntity);
    }

    [Fact]
    public void The_unique_room_flag_creates_and_destroys_the_room_entity_only_on_a_change()
    {
        var ludo = _contexts.ludo;

        ludo.isRoom = true;
        var room = ludo.roomEntity;
        // Assigning true twice must not create a second room, which the count of 1 below confirms.
        ludo.isRoom = true;

        Assert.NotNull(room);
        Assert.True(room.isRoom);
        Assert.Equal(1, ludo.count);
        ludo.isRoom = false;
        Assert.False(room.isEnabled);
        Assert.False(ludo.isRoom);
    }

    [Fact]
    public void Two_entities_carrying_a_unique_kind_make_the_context_accessor_fail()
    {
        // Adding the component to a plain entity avoids the check in `SetMySlot`, so the duplicate
        // only surfaces when the context accessor is read.
        _contexts.ludo.CreateEntity().AddMySlot(0);
        _contexts.ludo.CreateEntity().AddMySlot(1);

        Assert.Throws<EntityException>(() => _contexts.ludo.mySlotEntity);
    }

    [Fact]
    public void After_the_table_is_torn_down_its_unique_components_can_be_set_again()
    {
        var ludo = _contexts.ludo;
        ludo.SetConfigs(new Configs());
        ludo.SetMySlot(0);

        ludo.DestroyAllEntities();
        ludo.ResetCreationIndex();
        ludo.ClearComponentPools();
        ludo.Reset();

        // Index 0 shows that numbering restarted, and a set that does not throw shows that the old
        // unique entities are gone.
        Assert.Equal(0, ludo.SetConfigs(new Configs()).creationIndex);
        ludo.SetMySlot(1);
    }

    /// <summary>
    /// The values passed are arbitrary, because the theory checks only that the second call for a
    /// kind throws and how it words the failure.
    /// </summary>
    private void Set(string kind)
    {
        var ludo = _contexts.ludo;
        var network = _contexts.network;
        switch (kind)
        {
            case "Configs": ludo.SetConfigs(new Configs()); break;
            case "LudoSlots": ludo.SetLudoSlots([]); break;
            case "MySlot": ludo.SetMySlot(0); break;
            case "PotAmount": ludo.SetPotAmount(new global::Platform.UI.Text()); break;
            case "RoroZezuvRefs": ludo.SetRoroZezuvRefs(new Refs()); break;
            case "Connection": network.SetConnection(new InMemoryGameServerClient()); break;
            case "ConnectionConfigs": network.SetConnectionConfigs(new ConnectionConfigs()); break;
            case "SceneToLoad": network.SetSceneToLoad("Dashboard"); break;
            case "WinParticlesPanel": network.SetWinParticlesPanel(new SceneObject("WinParticlesPanel")); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }
}
