/*
 * Tests the sequence and enum helpers: picking an element by its key, reading an enum value's
 * description and short name, and drawing at random. The samples put nulls, ties and undefined
 * values where the helpers have to decide what to do with them.
 */
using System.ComponentModel;
using Common;

namespace Ludo.Client.Tests.Scenes;

public sealed class ExtensionsTests
{
    private sealed record Target(string Name, int Distance);

    public enum Sample
    {
        [Description("control.roll_dice")]
        Roll,
        [Description("join.control.lobby.control.")]
        Nested,
        Plain,
    }

    [Fact]
    public void MaxBy_returns_the_first_of_equal_greatest_keys()
    {
        Target[] targets = [new("a", 12), new("b", 30), new("c", 30), new("d", 5)];

        // Called by its full name because LINQ has a MaxBy too. Both b and c have 30, and the
        // check on index 1 shows that the first wins.
        var best = Common.Extensions.MaxBy(targets, t => t.Distance);

        Assert.Same(targets[1], best);
    }

    [Fact]
    public void MaxBy_honours_a_comparer_and_skips_null_elements()
    {
        Target?[] targets = [null, new("a", 12), null, new("b", 30), new("c", 5)];
        // Turns the order round, so the greatest key is the smallest distance, 5. The selector
        // would fail on a null entry, so those must be skipped before it runs.
        var reversed = Comparer<int>.Create((x, y) => y.CompareTo(x));

        var smallest = Common.Extensions.MaxBy(targets, t => t!.Distance, reversed);

        Assert.Equal("c", smallest!.Name);
    }

    [Fact]
    public void ArgBy_skips_null_keys_and_gives_default_for_an_empty_sequence()
    {
        string?[] names = ["bob", null, "alexandra", "al"];

        // The predicate says whether the current key replaces the kept one: bob (3) is kept first,
        // the null is skipped, alexandra (9) replaces it and al (2) does not.
        var longest = names.ArgBy(n => n, pair => pair.Current!.Length > pair.Kept!.Length);
        var none = Array.Empty<string>().ArgBy(n => n.Length, _ => true);

        Assert.Equal("alexandra", longest);
        Assert.Null(none);
    }

    [Theory]
    [InlineData("source")]
    [InlineData("keySelector")]
    [InlineData("predicate")]
    public void ArgBy_names_the_missing_argument(string missing)
    {
        IEnumerable<int>? source = missing == "source" ? null : [1, 2];
        Func<int, int>? key = missing == "keySelector" ? null : x => x;
        Func<(int Current, int Kept), bool>? predicate = missing == "predicate" ? null : _ => true;

        var error = Assert.Throws<ArgumentNullException>(() => source!.ArgBy(key!, predicate!));

        Assert.Equal(missing, error.ParamName);
    }

    /// <summary>
    /// The name is the description with each "control." cut out. A member without a description, or
    /// 42, which is no member, gives empty strings.
    /// </summary>
    [Theory]
    [InlineData(Sample.Roll, "control.roll_dice", "roll_dice")]
    [InlineData(Sample.Nested, "join.control.lobby.control.", "join.lobby.")]
    [InlineData(Sample.Plain, "", "")]
    [InlineData((Sample)42, "", "")]
    public void Description_and_name_of_enum_values(Sample value, string description, string name)
    {
        Assert.Equal(description, value.GetDescription());
        Assert.Equal(name, value.GetName());
    }

    [Fact]
    public void Random_only_draws_elements_of_the_sequence()
    {
        int[] values = [2, 4, 6];

        // With even odds, 200 draws miss one of the three values with a chance of about 3 ×
        // (2/3)^200, so the count of 3 is dependable.
        var drawn = Enumerable.Range(0, 200).Select(_ => values.Random()).ToHashSet();

        Assert.Subset(values.ToHashSet(), drawn);
        Assert.Equal(3, drawn.Count);
    }
}
