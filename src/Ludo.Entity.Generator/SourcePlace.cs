using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Ludo.Entity.Generator;

/// <summary>
/// Where a declaration is written, kept as plain values: a <see cref="Location"/> holds its syntax tree,
/// which would make every model unequal to the last run's and defeat the generator's caching.
/// </summary>
internal sealed record SourcePlace(string Path, TextSpan Span, LinePositionSpan Lines)
{
    /// <summary>The place as the compiler reports it; nowhere for a declaration read from metadata.</summary>
    public static Location Locate(SourcePlace? place) =>
        place is null ? Location.None : Location.Create(place.Path, place.Span, place.Lines);

    /// <summary>The attribute as written, such as <c>Room(2)</c> in <c>[Room(2)]</c>.</summary>
    public static SourcePlace? Of(AttributeData attribute) =>
        attribute.ApplicationSyntaxReference is { } reference ? Of(reference.SyntaxTree.GetLocation(reference.Span)) : null;

    private static SourcePlace Of(Location location)
    {
        var lines = location.GetLineSpan();
        return new SourcePlace(lines.Path, location.SourceSpan, lines.Span);
    }
}
