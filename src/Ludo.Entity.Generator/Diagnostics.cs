/*
 * Holds the error descriptors that CatalogueEmitter reports. The placeholders in a message are
 * filled by position, so a change to one must be matched at its Diagnostic.Create call.
 */
using Microsoft.CodeAnalysis;

namespace Ludo.Entity.Generator;

/// <summary>Faults of a catalogue that would otherwise shift component indices silently.</summary>
internal static class Diagnostics
{
    /// <summary>
    /// Filled with the context name, the index, and the class names of the two neighbours in index
    /// order. The context gets no generated code.
    /// </summary>
    public static readonly DiagnosticDescriptor DuplicateIndex = new(
        "LUDOENT001",
        "Two component kinds share an index",
        "Context '{0}': index {1} is taken by both {2} and {3}",
        "Entities",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor MissingIndex = new(
        "LUDOENT002",
        "A context's indices have a gap",
        "Context '{0}': no component kind has index {1}; indices must run from 0 upwards without gaps",
        "Entities",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    /// <summary>
    /// Unlike the index faults, this one does not keep the context's code from being written.
    /// </summary>
    public static readonly DiagnosticDescriptor EventInSeveralContexts = new(
        "LUDOENT003",
        "An event kind belongs to several contexts",
        "{0} is an event kind in more than one context; its listener index would be ambiguous",
        "Entities",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);
}
