/*
 * Gives the tests chainable accessors over the index-based entity calls, each returning the same
 * entity.
 */
using Platform.Entities;

namespace Ludo.Entities.Tests;

internal sealed class TestEntity : Entity
{
    public TestEntity ReplacePosition(int value)
    {
        // The pool may yield null, in which case a new component is made; a reused one has its old
        // value overwritten before it is attached.
        var component = (PositionComponent?)TakePooledComponent(TestContext.Position) ?? new PositionComponent();
        component.value = value;
        ReplaceComponent(TestContext.Position, component);
        return this;
    }

    public TestEntity AddName(string value)
    {
        var component = (NameComponent?)TakePooledComponent(TestContext.Name) ?? new NameComponent();
        component.value = value;
        AddComponent(TestContext.Name, component);
        return this;
    }

    public TestEntity SetFlag(int index, bool on)
    {
        // Acts only when the wanted state differs from the present one, so setting a flag twice
        // neither adds it again nor removes an absent one.
        if (on != HasComponent(index))
        {
            if (on)
            {
                AddComponent(index, new FlagComponent());
            }
            else
            {
                RemoveComponent(index);
            }
        }

        return this;
    }
}
