/*
 * Builds the source text of a context's static matcher class and adds it to the generator's
 * output. Each kind gets a nullable static field and a property that fills it on first use. The
 * properties and the AllOf and AnyOf factories pass what they create through the generated Named
 * method, which attaches the lookup class's componentNames.
 */
using Microsoft.CodeAnalysis;

namespace Ludo.Entity.Generator;

/// <summary>Writes the matcher class: one cached all-of matcher per kind, and the combining factories.</summary>
internal static class MatcherWriter
{
    public static void Write(SourceProductionContext output, ContextModel context)
    {
        var matcher = $"global::Platform.Entities.IMatcher<{context.Entity}>";
        var concrete = $"global::Platform.Entities.Matcher<{context.Entity}>";
        var source = new Source(context)
            .Line($"public static partial class {context.Matcher}")
            .Line("{");
        foreach (var kind in context.Kinds)
        {
            source.Line($"    private static {matcher}? _matcher{kind.Name};");
        }

        // For a kind Slot, the first read of Slot builds an all-of matcher from the lookup
        // constant Slot and stores it in _matcherSlot; later reads return that instance.
        foreach (var kind in context.Kinds)
        {
            source
                .Line()
                .Line($"    public static {matcher} {kind.Name} => _matcher{kind.Name} ??= Named({concrete}.AllOf({context.Lookup}.{kind.Name}));");
        }

        // The factories store nothing, so each call asks the library for a matcher. Named takes
        // the concrete type because it assigns componentNames before the result is returned as the
        // interface.
        source
            .Line()
            .Line($"    public static {matcher} AllOf(params int[] indices) => Named({concrete}.AllOf(indices));")
            .Line()
            .Line($"    public static {matcher} AllOf(params {matcher}[] matchers) => Named({concrete}.AllOf(matchers));")
            .Line()
            .Line($"    public static {matcher} AnyOf(params int[] indices) => Named({concrete}.AnyOf(indices));")
            .Line()
            .Line($"    public static {matcher} AnyOf(params {matcher}[] matchers) => Named({concrete}.AnyOf(matchers));")
            .Line()
            .Line($"    private static {concrete} Named({concrete} matcher)")
            .Line("    {")
            .Line($"        matcher.componentNames = {context.Lookup}.componentNames;")
            .Line("        return matcher;")
            .Line("    }")
            .Line("}")
            .AddTo(output, $"{context.HintPrefix}{context.Matcher}.g.cs");
    }
}
