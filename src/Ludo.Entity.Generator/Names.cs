using Microsoft.CodeAnalysis.CSharp;

namespace Ludo.Entity.Generator;

/// <summary>How declared names become generated identifiers.</summary>
internal static class Names
{
    public static string LowerFirst(string name) => name.Length == 0 ? name : char.ToLowerInvariant(name[0]) + name.Substring(1);

    public static string UpperFirst(string name) => name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name.Substring(1);

    /// <summary>Escapes a name that happens to be a keyword (a kind called Base gives the accessor @base).</summary>
    public static string Identifier(string name) =>
        SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None || SyntaxFacts.GetContextualKeywordKind(name) != SyntaxKind.None ? "@" + name : name;

    /// <summary>The parameter of an accessor for a field: newValue for value.</summary>
    public static string NewParameter(FieldModel field) => Identifier("new" + UpperFirst(field.Name));
}
