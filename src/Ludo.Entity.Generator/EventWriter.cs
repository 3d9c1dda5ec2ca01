/*
 * Writes the code that carries a component change to its listeners. Each listener kind leads to
 * three types: a component holding the listeners, the interface they implement, and a reactive
 * system that collects changed entities and calls them. A context with at least one event also
 * gets a Feature that adds all its event systems in a fixed order. The generated systems rely on
 * the has and is members from EntityWriter and on the matchers of the context.
 */
using Microsoft.CodeAnalysis;

namespace Ludo.Entity.Generator;

/// <summary>Writes, per event kind, its listener component and interface and its event system, then the context's event system list.</summary>
internal static class EventWriter
{
    public static void Write(SourceProductionContext output, ContextModel context)
    {
        // The listener kinds drive the work because they point to their event kind through
        // ListenerOf. An event kind without a listener kind therefore gets no system.
        var listenerKinds = context.Kinds.Where(kind => kind.ListenerOf is not null).ToList();
        foreach (var listenerKind in listenerKinds)
        {
            var eventKind = listenerKind.ListenerOf!;
            WriteListenerComponent(output, context, listenerKind);
            WriteListenerInterface(output, context, eventKind);
            WriteEventSystem(output, context, eventKind, listenerKind);
        }

        // A context without events gets no event systems class.
        if (listenerKinds.Count > 0)
        {
            // The kinds arrive by listener index and are sorted again by the event's own index. If
            // events 2 and 5 have listeners at 9 and 7, they come in as 5, 2 and are added as 2,
            // 5.
            WriteEventSystems(output, context, listenerKinds.Select(kind => kind.ListenerOf!).OrderBy(kind => kind.Index).ToList());
        }
    }

    /// <summary>
    /// The generated field starts as null! because the entity's Add and Replace methods assign the
    /// list when they attach the component.
    /// </summary>
    private static void WriteListenerComponent(SourceProductionContext output, ContextModel context, KindModel listenerKind) =>
        new Source(context)
            .Line($"public sealed class {listenerKind.ClassName} : global::Platform.Entities.IComponent")
            .Line("{")
            .Line($"    public {listenerKind.Fields[0].Type} value = null!;")
            .Line("}")
            .AddTo(output, $"{context.HintPrefix}{listenerKind.ClassName}.g.cs");

    /// <summary>
    /// No separator stands between the entity parameter and the values, so the text from
    /// Parameters.Values has to bring its own leading comma.
    /// </summary>
    private static void WriteListenerInterface(SourceProductionContext output, ContextModel context, KindModel eventKind) =>
        new Source(context)
            .Line($"public interface {eventKind.ListenerInterfaceOfEvent}")
            .Line("{")
            .Line($"    void On{eventKind.EventName}({context.Entity} entity{Parameters.Values(eventKind.Fields)});")
            .Line("}")
            .AddTo(output, $"{context.HintPrefix}{eventKind.ListenerInterfaceOfEvent}.g.cs");

    /// <summary>
    /// Writes the reactive system of one event kind. The two forms differ in where listeners are
    /// found: an any event gathers them from all entities in the listener group, the other form
    /// only from the changed entity.
    /// </summary>
    private static void WriteEventSystem(SourceProductionContext output, ContextModel context, KindModel eventKind, KindModel listenerKind)
    {
        var isAny = eventKind.Event!.IsAny;
        var system = $"{eventKind.EventName}EventSystem";
        var carries = eventKind.IsFlag ? $"entity.is{eventKind.Name}" : $"entity.has{eventKind.Name}";
        // An entity that announces only to itself needs its listener component too, or there would
        // be nobody to call. For an any event the listeners may sit elsewhere, so the event
        // component alone decides. The same expression goes into both Filter and Execute.
        var filter = isAny ? carries : $"{carries} && entity.has{listenerKind.Name}";
        // Each value carries its own leading comma, so a flag yields an empty text and the call
        // becomes just the entity in parentheses.
        var arguments = string.Join(string.Empty, eventKind.Fields.Select(field => $", {Local(field)}"));
        var source = new Source(context)
            .Line("/// <summary>")
            .Line(isAny
                ? $"/// Tells every listener entity's {eventKind.ListenerInterfaceOfEvent} listeners when an entity gains or replaces {eventKind.Name}."
                : $"/// Tells an entity's own {eventKind.ListenerInterfaceOfEvent} listeners when it gains or replaces {eventKind.Name}.")
            .Line("/// The listeners are called from a copy taken before the first call, so additions and removals")
            .Line("/// made while they are notified take effect from the next event.")
            .Line("/// </summary>")
            .Line($"public sealed partial class {system} : global::Platform.Entities.ReactiveSystem<{context.Entity}>")
            .Line("{");
        // Only an any event searches other entities, so the group and the buffer for its members
        // are left out of the other form.
        if (isAny)
        {
            source
                .Line($"    private readonly global::Platform.Entities.IGroup<{context.Entity}> _listeners;")
                .Line($"    private readonly global::System.Collections.Generic.List<{context.Entity}> _entityBuffer = [];");
        }

        source
            .Line($"    private readonly global::System.Collections.Generic.List<{eventKind.ListenerInterfaceOfEvent}> _listenerBuffer = [];")
            .Line()
            .Line($"    public {system}({context.Context} context)")
            .Line("        : base(context)")
            .Line("    {");
        // This assignment runs after the base constructor, so an override called from there must
        // not use _listeners; the generated GetTrigger uses only its parameter.
        if (isAny)
        {
            source.Line($"        _listeners = context.GetGroup({context.Matcher}.{listenerKind.Name});");
        }

        source
            .Line("    }")
            .Line()
            .Line($"    protected override global::Platform.Entities.ICollector<{context.Entity}> GetTrigger(global::Platform.Entities.IContext<{context.Entity}> context) =>")
            .Line($"        global::Platform.Entities.TriggerOnEventExtensions.CreateCollector(context, global::Platform.Entities.TriggerOnEventExtensions.Added({context.Matcher}.{eventKind.Name}));")
            .Line()
            .Line($"    protected override bool Filter({context.Entity} entity) => {filter};")
            .Line()
            .Line($"    protected override void Execute(global::System.Collections.Generic.List<{context.Entity}> entities)")
            .Line("    {")
            .Line("        foreach (var entity in entities)")
            .Line("        {")
            .Line("            // An earlier listener of this step may have taken the component (or the listeners) away again.")
            .Line($"            if (!({filter}))")
            .Line("            {")
            .Line("                continue;")
            .Line("            }")
            .Line();
        // The values are copied into locals before the first listener is called. A listener that
        // replaces the component, possibly in place, thus does not change what the remaining
        // listeners of this round receive.
        if (!eventKind.IsFlag)
        {
            source.Line($"            var component = entity.{eventKind.Member};");
            foreach (var field in eventKind.Fields)
            {
                source.Line($"            var {Local(field)} = component.{Names.Identifier(field.Name)};");
            }
        }

        // One buffer serves all entities of the batch; without clearing, the listeners gathered
        // for the previous entity would be called again for this one.
        source.Line("            _listenerBuffer.Clear();");
        if (isAny)
        {
            // The lists of all listener entities are joined into one buffer before any call, in
            // the order in which the group returns its entities.
            source
                .Line("            foreach (var listenerEntity in _listeners.GetEntities(_entityBuffer))")
                .Line("            {")
                .Line($"                if (listenerEntity.has{listenerKind.Name})")
                .Line("                {")
                .Line($"                    _listenerBuffer.AddRange(listenerEntity.{listenerKind.Member}.value);")
                .Line("                }")
                .Line("            }");
        }
        else
        {
            // The filter repeated at the top of the loop has just confirmed the listener
            // component, so its list can be read without another test.
            source.Line($"            _listenerBuffer.AddRange(entity.{listenerKind.Member}.value);");
        }

        // The loop runs over the buffer because the generated listener methods change the entity's
        // list in place; enumerating that list while a listener removes itself would throw.
        source
            .Line()
            .Line("            foreach (var listener in _listenerBuffer)")
            .Line("            {")
            .Line($"                listener.On{eventKind.EventName}(entity{arguments});")
            .Line("            }")
            .Line("        }")
            .Line("    }")
            .Line("}")
            .AddTo(output, $"{context.HintPrefix}{system}.g.cs");
    }

    /// <summary>
    /// Writes the Feature that a program can add as one unit to run the context's event systems. It
    /// keeps the order of eventKinds, so the caller has to sort them.
    /// </summary>
    private static void WriteEventSystems(SourceProductionContext output, ContextModel context, IReadOnlyList<KindModel> eventKinds)
    {
        var source = new Source(context)
            .Line($"/// <summary>The event systems of the {context.Name} context, in the order of their component indices.</summary>")
            .Line($"public sealed partial class {context.Name}EventSystems : global::Platform.Entities.Feature")
            .Line("{")
            .Line($"    public {context.Name}EventSystems({context.Context} context)")
            .Line($"        : base(\"{context.Name}EventSystems\")")
            .Line("    {");
        foreach (var eventKind in eventKinds)
        {
            source.Line($"        Add(new {eventKind.EventName}EventSystem(context));");
        }

        source
            .Line("    }")
            .Line("}")
            .AddTo(output, $"{context.HintPrefix}{context.Name}EventSystems.g.cs");
    }

    /// <summary>
    /// The prefix keeps field values from clashing with the fixed locals of the generated method: a
    /// field called entity becomes eventEntity beside the loop variable entity. Declaration,
    /// assignment and call all take the name from here.
    /// </summary>
    private static string Local(FieldModel field) => "event" + Names.UpperFirst(field.Name);
}
