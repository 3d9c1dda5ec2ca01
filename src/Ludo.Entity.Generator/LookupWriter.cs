/*
 * Builds the source text of one static class for a context and adds it to the generator's output.
 * The constants take their values from each kind's Index, while the two arrays take theirs from
 * the order of context.Kinds.
 */
using Microsoft.CodeAnalysis;

namespace Ludo.Entity.Generator;

/// <summary>Writes the lookup table: one constant per kind, the names and the types in index order.</summary>
internal static class LookupWriter
{
    public static void Write(SourceProductionContext output, ContextModel context)
    {
        var source = new Source(context)
            .Line($"public static class {context.Lookup}")
            .Line("{");
        // A kind with Index 2 must stand third in context.Kinds, or its constant would pick
        // another kind's entry from componentNames and componentTypes.
        foreach (var kind in context.Kinds)
        {
            source.Line($"    public const int {kind.Name} = {kind.Index};");
        }

        source
            .Line()
            .Line($"    public const int TotalComponents = {context.Kinds.Count};")
            .Line()
            .Line("    public static readonly string[] componentNames =")
            .Line("    [");
        foreach (var kind in context.Kinds)
        {
            source.Line($"        \"{kind.Name}\",");
        }

        source
            .Line("    ];")
            .Line()
            .Line("    public static readonly global::System.Type[] componentTypes =")
            .Line("    [");
        // Same walk as for the names, so both arrays agree by position; the comma after the last
        // entry is legal in a collection expression.
        foreach (var kind in context.Kinds)
        {
            source.Line($"        typeof({kind.TypeName}),");
        }

        source
            .Line("    ];")
            .Line("}")
            .AddTo(output, $"{context.HintPrefix}{context.Lookup}.g.cs");
    }
}
