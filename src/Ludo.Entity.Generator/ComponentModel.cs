namespace Ludo.Entity.Generator;

/// <summary>One field of a component kind, with its type written out in full.</summary>
internal sealed record FieldModel(string Name, string Type);

/// <summary>A context a component kind belongs to, at the index its attribute (written at <paramref name="Place"/>) fixes.</summary>
internal sealed record MembershipModel(string Context, string Namespace, int Index, SourcePlace? Place);

/// <summary>The event a component kind announces: to any listener entity or to its own listeners.</summary>
internal sealed record EventModel(bool IsAny, int ListenerIndex, SourcePlace? Place);

/// <summary>What the generator needs of one declared component kind.</summary>
internal sealed record ComponentModel(
    string TypeName,
    string ClassName,
    string Name,
    EquatableArray<FieldModel> Fields,
    EquatableArray<MembershipModel> Contexts,
    bool IsUnique,
    EventModel? Event)
{
    public bool IsFlag => Fields.Length == 0;
}
