/*
 * Verifies which entities a matcher accepts, when two matchers count as equal, and how they are
 * combined and displayed. The table test passes matcher texts to Build, because readable strings
 * label the cases, and tries each result on three freshly made entities. The other tests build
 * matchers directly and compare their index lists, their text or the group a context returns for
 * them.
 */
using Platform.Entities;

namespace Ludo.Entities.Tests;

public sealed class MatcherTests
{
    private const int P = TestContext.Position;
    private const int N = TestContext.Name;
    private const int F = TestContext.Flag;
    private const int O = TestContext.Other;

    /// <summary>
    /// For example, "AllOf(P).AnyOf(N,F)" rejects Position alone for having neither N nor F,
    /// accepts Position with Flag, and rejects Name with Other because P is missing. A text added
    /// here also needs an arm in Build, or the case throws.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Cases => new()
    {
        // matcher, entity with Position only, with Position+Flag, with Name+Other
        { "AllOf(P)", true, true, false },
        { "AllOf(P,F)", false, true, false },
        { "AnyOf(F,O)", false, true, true },
        { "AllOf(P).NoneOf(F)", true, false, false },
        { "AllOf(P).AnyOf(N,F)", false, true, false },
        { "AnyOf(P,N).NoneOf(O)", true, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Matchers_combine_all_any_and_none(string matcher, bool positionOnly, bool positionAndFlag, bool nameAndOther)
    {
        var context = new TestContext();
        var built = Build(matcher);

        Assert.Equal(positionOnly, built.Matches(context.CreateEntity().ReplacePosition(1)));
        Assert.Equal(positionAndFlag, built.Matches(context.CreateEntity().ReplacePosition(1).SetFlag(F, true)));
        Assert.Equal(nameAndOther, built.Matches(context.CreateEntity().AddName("n").SetFlag(O, true)));
    }

    [Fact]
    public void Equal_index_sets_give_equal_matchers_and_share_one_group()
    {
        var context = new TestContext();

        // Order and the repeated P must not matter: both matchers reduce to the same set, and the
        // context uses that equality to find an existing group.
        var first = Matcher<TestEntity>.AllOf(F, P, P);
        var second = Matcher<TestEntity>.AllOf(P, F);

        Assert.Equal(first, second);
        Assert.Same(context.GetGroup(first), context.GetGroup(second));
        Assert.NotEqual<IMatcher<TestEntity>>(Matcher<TestEntity>.AllOf(P), Matcher<TestEntity>.AnyOf(P));
    }

    [Fact]
    public void Adding_a_none_of_part_leaves_the_original_matcher_unchanged()
    {
        // Matchers get shared between callers, so NoneOf has to return a new one; changing this
        // one in place would alter what its other users match.
        var cached = TestContext.AllOf(P);

        var narrowed = cached.NoneOf(F);

        Assert.Empty(cached.noneOfIndices);
        Assert.Equal([F], narrowed.noneOfIndices);
        Assert.Equal([P, F], narrowed.indices);
    }

    [Fact]
    public void Matchers_display_component_names_when_they_have_them()
    {
        // Names come in with the matchers from TestContext and carry over to the combined one,
        // even for the index added by NoneOf. A matcher built from bare indices shows numbers, as
        // the next check expects.
        var named = Matcher<TestEntity>.AllOf(TestContext.AllOf(P), TestContext.AllOf(N)).NoneOf(F);

        Assert.Equal("AllOf(Position, Name).NoneOf(Flag)", named.ToString());
        Assert.Equal("AnyOf(1, 3)", Matcher<TestEntity>.AnyOf(O, N).ToString());
    }

    /// <summary>
    /// AnyOf is called on the type as a static factory, so chaining it after AllOf needs the cast
    /// to reach the interface's member.
    /// </summary>
    private static IMatcher<TestEntity> Build(string text) => text switch
    {
        "AllOf(P)" => Matcher<TestEntity>.AllOf(P),
        "AllOf(P,F)" => Matcher<TestEntity>.AllOf(P, F),
        "AnyOf(F,O)" => Matcher<TestEntity>.AnyOf(F, O),
        "AllOf(P).NoneOf(F)" => Matcher<TestEntity>.AllOf(P).NoneOf(F),
        "AllOf(P).AnyOf(N,F)" => ((IMatcher<TestEntity>)Matcher<TestEntity>.AllOf(P)).AnyOf(N, F),
        "AnyOf(P,N).NoneOf(O)" => Matcher<TestEntity>.AnyOf(P, N).NoneOf(O),
        _ => throw new ArgumentOutOfRangeException(nameof(text)),
    };
}
