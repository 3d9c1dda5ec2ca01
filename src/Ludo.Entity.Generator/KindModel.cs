namespace Ludo.Entity.Generator;

/// <summary>
/// One component kind of one context as the writers see it: a declared kind, or the listener kind that
/// an event kind brings with it (then <see cref="ListenerOf"/> is that event kind). <see cref="Place"/> is
/// the attribute that fixes its index, where a fault in the catalogue is reported.
/// </summary>
internal sealed record KindModel(
    string Name,
    string ClassName,
    string TypeName,
    IReadOnlyList<FieldModel> Fields,
    int Index,
    bool IsUnique,
    EventModel? Event,
    KindModel? ListenerOf,
    SourcePlace? Place)
{
    public bool IsFlag => Fields.Count == 0;

    /// <summary>The accessor name: the kind's name with a lower-case first letter.</summary>
    public string Member => Names.Identifier(Names.LowerFirst(Name));

    public string ListenerInterface => ListenerOf is { } eventKind ? eventKind.ListenerInterfaceOfEvent : string.Empty;

    /// <summary>For an event kind: the listener interface, such as IAnySlotListener.</summary>
    public string ListenerInterfaceOfEvent => $"I{EventName}Listener";

    /// <summary>For an event kind: AnySlot for an any-target event, PlayerName for a self-target one.</summary>
    public string EventName => Event is { IsAny: true } ? $"Any{Name}" : Name;
}
