/*
 * Sets up a context for TestEntity with hand-written indices, names and types, and a matcher
 * helper that carries the same names.
 */
using Platform.Entities;

namespace Ludo.Entities.Tests;

/// <summary>A hand-made context of four kinds, so that the framework is tested without the generator.</summary>
internal sealed class TestContext : Context<TestEntity>
{
    /// <summary>
    /// These indices are positions in the name and type arrays below, so the constants, both arrays
    /// and the count of 4 must change together.
    /// </summary>
    public const int Position = 0;
    public const int Name = 1;
    public const int Flag = 2;
    public const int Other = 3;

    public TestContext(int startCreationIndex = 0)
        : base(4, startCreationIndex, new ContextInfo("Test", ["Position", "Name", "Flag", "Other"], [typeof(PositionComponent), typeof(NameComponent), typeof(FlagComponent), typeof(FlagComponent)]), static () => new TestEntity())
    {
    }

    public static IMatcher<TestEntity> AllOf(params int[] indices)
    {
        // The concrete matcher is kept in a local because the names are set on it before it is
        // returned as the interface.
        var matcher = Matcher<TestEntity>.AllOf(indices);
        matcher.componentNames = ["Position", "Name", "Flag", "Other"];
        return matcher;
    }
}
