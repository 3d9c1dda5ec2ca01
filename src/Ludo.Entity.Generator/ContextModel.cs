namespace Ludo.Entity.Generator;

/// <summary>One context: its name, the namespace its generated types go to, and its kinds in index order.</summary>
internal sealed record ContextModel(string Name, string Namespace, IReadOnlyList<KindModel> Kinds)
{
    public string Entity => $"{Name}Entity";

    public string Context => $"{Name}Context";

    public string Lookup => $"{Name}ComponentsLookup";

    public string Matcher => $"{Name}Matcher";

    public string QualifiedPrefix => Namespace.Length == 0 ? "global::" : $"global::{Namespace}.";

    public string HintPrefix => Namespace.Length == 0 ? string.Empty : $"{Namespace}.";
}
