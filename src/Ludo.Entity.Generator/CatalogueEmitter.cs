/*
 * Turns the components that were read into one ContextModel per context and passes it to the five
 * writers. A component with several context attributes is placed in each of those contexts at the
 * index given there, and an event kind in a single context brings a second, synthesized listener
 * kind with it. The kinds are sorted by index before IsSound checks them, and a context that fails
 * the check gets no generated code while the others still do.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;

namespace Ludo.Entity.Generator;

/// <summary>Sorts the declared kinds into contexts, checks their indices and hands each sound context to the writers.</summary>
internal static class CatalogueEmitter
{
    public static void Emit(SourceProductionContext output, ImmutableArray<ComponentModel> components)
    {
        // A partial class with attributes on two of its declarations is read once for each, and
        // both reads describe the same merged symbol. Keeping one per type name stops it from
        // clashing with itself as a duplicate index.
        var declared = components
            .GroupBy(component => component.TypeName)
            .Select(group => group.First())
            .ToList();

        // Reporting does not drop the component: it stays a kind in each of its contexts, but the
        // length test further down gives it no listener kind there.
        foreach (var component in declared.Where(component => component.Event is not null && component.Contexts.Length > 1))
        {
            output.ReportDiagnostic(Diagnostic.Create(Diagnostics.EventInSeveralContexts, SourcePlace.Locate(component.Event!.Place), component.ClassName));
        }

        // The namespace is part of the key, so two contexts with the same name in different
        // namespaces stay apart. Ordinal sorting keeps the output order independent of culture and
        // of the order of declarations.
        var memberships = declared
            .SelectMany(component => component.Contexts.Select(membership => (component, membership)))
            .GroupBy(pair => (pair.membership.Namespace, pair.membership.Context))
            .OrderBy(group => group.Key.Namespace, StringComparer.Ordinal)
            .ThenBy(group => group.Key.Context, StringComparer.Ordinal);

        foreach (var group in memberships)
        {
            var kinds = new List<KindModel>();
            foreach (var (component, membership) in group)
            {
                var kind = new KindModel(component.Name, component.ClassName, component.TypeName, component.Fields.ToList(), membership.Index, component.IsUnique, component.Event, null, membership.Place);
                kinds.Add(kind);
                if (component.Event is { } eventModel && component.Contexts.Length == 1)
                {
                    kinds.Add(ListenerKind(kind, eventModel, group.Key.Namespace));
                }
            }

            // IsSound relies on this sorting: it compares neighbours and takes the last kind's
            // index as the highest.
            var context = new ContextModel(group.Key.Context, group.Key.Namespace, kinds.OrderBy(kind => kind.Index).ToList());
            if (IsSound(output, context))
            {
                ContextWriter.Write(output, context);
                EntityWriter.Write(output, context);
                LookupWriter.Write(output, context);
                MatcherWriter.Write(output, context);
                EventWriter.Write(output, context);
            }
        }
    }

    /// <summary>
    /// Builds the kind that stores an event's listeners on an entity. Its class is only written
    /// during this run, so no symbol exists to read and the type names are composed by hand: an
    /// EventName of Score gives ScoreListener, ScoreListenerComponent and a single field, value,
    /// holding a list of the listener interface.
    /// </summary>
    private static KindModel ListenerKind(KindModel eventKind, EventModel eventModel, string contextNamespace)
    {
        var name = $"{eventKind.EventName}Listener";
        var qualifiedPrefix = contextNamespace.Length == 0 ? "global::" : $"global::{contextNamespace}.";
        var listType = $"global::System.Collections.Generic.List<{qualifiedPrefix}{eventKind.ListenerInterfaceOfEvent}>";
        return new KindModel(name, $"{name}Component", $"{qualifiedPrefix}{name}Component", [new FieldModel("value", listType)], eventModel.ListenerIndex, false, null, eventKind, eventModel.Place);
    }

    /// <summary>
    /// Reports each fault it finds instead of stopping at the first, and returns false if there was
    /// one.
    /// </summary>
    private static bool IsSound(SourceProductionContext output, ContextModel context)
    {
        var sound = true;
        // Equal indices are neighbours after sorting. With 0, 1, 1, 2 the third kind is reported
        // against the second; three kinds on one index give two reports.
        for (var i = 1; i < context.Kinds.Count; i++)
        {
            if (context.Kinds[i].Index == context.Kinds[i - 1].Index)
            {
                output.ReportDiagnostic(Diagnostic.Create(Diagnostics.DuplicateIndex, SourcePlace.Locate(context.Kinds[i].Place), context.Name, context.Kinds[i].Index, context.Kinds[i - 1].ClassName, context.Kinds[i].ClassName));
                sound = false;
            }
        }

        var taken = new HashSet<int>(context.Kinds.Select(kind => kind.Index));
        // With no kinds, -1 keeps the gap loop from running at all.
        var highest = context.Kinds.Count == 0 ? -1 : context.Kinds[context.Kinds.Count - 1].Index;
        // Indices 0, 1, 4 make highest 4, so 2 and 3 are reported, both at the kind with index 4.
        // The search for a later kind cannot come up empty, because highest itself is taken.
        for (var index = 0; index <= highest; index++)
        {
            if (!taken.Contains(index))
            {
                // The gap is no declaration's own; the first kind past it is where the count went wrong.
                var past = context.Kinds.First(kind => kind.Index > index);
                output.ReportDiagnostic(Diagnostic.Create(Diagnostics.MissingIndex, SourcePlace.Locate(past.Place), context.Name, index));
                sound = false;
            }
        }

        // The gap loop starts at 0 and does not see negative indices: -1, 0, 1 has neither a
        // duplicate nor a gap and is stopped only here.
        if (context.Kinds.Count > 0 && context.Kinds[0].Index < 0)
        {
            output.ReportDiagnostic(Diagnostic.Create(Diagnostics.MissingIndex, SourcePlace.Locate(context.Kinds[0].Place), context.Name, 0));
            sound = false;
        }

        return sound;
    }
}
