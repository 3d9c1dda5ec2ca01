/*
 * Reads the symbol behind a class declaration and reduces it to plain strings, numbers and places.
 * EntityGenerator calls Read for each class with an attribute list and drops the null results;
 * CatalogueEmitter works on what remains. Attributes decide the contexts, uniqueness and event,
 * while the public instance fields decide the values that the generated accessors take.
 */
using System.Collections.Immutable;
using System.Threading;
using Microsoft.CodeAnalysis;

namespace Ludo.Entity.Generator;

/// <summary>Turns one class declaration into a <see cref="ComponentModel"/>, or null when it is no catalogue component.</summary>
internal static class ComponentReader
{
    private const string ComponentInterface = "Platform.Entities.IComponent";
    private const string ContextAttribute = "Platform.Entities.ContextAttribute";
    private const string UniqueAttribute = "Platform.Entities.UniqueAttribute";
    private const string EventAttribute = "Platform.Entities.EventAttribute";

    /// <summary>
    /// Types are written with their global:: prefix, so they resolve in whatever namespace the
    /// generated code lands, and a field declared as string? keeps its question mark.
    /// </summary>
    private static readonly SymbolDisplayFormat s_typeFormat = SymbolDisplayFormat.FullyQualifiedFormat
        .AddMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    public static ComponentModel? Read(GeneratorSyntaxContext syntax, CancellationToken cancellationToken)
    {
        // AllInterfaces also covers interfaces inherited from base classes and from other
        // interfaces, so an indirect implementation counts.
        if (syntax.SemanticModel.GetDeclaredSymbol(syntax.Node, cancellationToken) is not INamedTypeSymbol symbol
            || !symbol.AllInterfaces.Any(type => type.ToDisplayString() == ComponentInterface))
        {
            return null;
        }

        var contexts = ImmutableArray.CreateBuilder<MembershipModel>();
        var isUnique = false;
        EventModel? eventModel = null;
        foreach (var attribute in symbol.GetAttributes())
        {
            var attributeClass = attribute.AttributeClass;
            if (attributeClass is null)
            {
                continue;
            }

            // A context attribute without an integer as its first argument adds no membership.
            if (InheritsFrom(attributeClass, ContextAttribute) && IntArgument(attribute, 0) is { } index)
            {
                // GameAttribute names the context Game; a class without the suffix gives its name
                // unchanged.
                var name = attributeClass.Name.EndsWith("Attribute", StringComparison.Ordinal)
                    ? attributeClass.Name.Substring(0, attributeClass.Name.Length - "Attribute".Length)
                    : attributeClass.Name;
                // The global namespace would otherwise be rendered as a descriptive text. The code
                // that composes qualified names tests for an empty string instead.
                var containingNamespace = attributeClass.ContainingNamespace.IsGlobalNamespace ? string.Empty : attributeClass.ContainingNamespace.ToDisplayString();
                contexts.Add(new MembershipModel(name, containingNamespace, index, SourcePlace.Of(attribute)));
            }
            else if (attributeClass.ToDisplayString() == UniqueAttribute)
            {
                isUnique = true;
            }
            else if (attributeClass.ToDisplayString() == EventAttribute && IntArgument(attribute, 0) is { } target && IntArgument(attribute, 1) is { } listenerIndex)
            {
                // An enum argument arrives as its underlying integer, so the int test accepts an
                // int-based enum too. Target 0 makes the event an any-listener event; other values
                // tell only the entity's own listeners.
                eventModel = new EventModel(target == 0, listenerIndex, SourcePlace.Of(attribute));
            }
        }

        if (contexts.Count == 0)
        {
            return null;
        }

        // GetMembers returns only what the class itself declares, so inherited fields are left
        // out, and auto-property backing fields fall away as implicitly declared. The order here
        // becomes the parameter order of the generated methods, and an empty result makes the
        // component a flag.
        var fields = symbol.GetMembers()
            .OfType<IFieldSymbol>()
            .Where(field => !field.IsStatic && !field.IsConst && !field.IsImplicitlyDeclared && field.DeclaredAccessibility == Accessibility.Public)
            .Select(field => new FieldModel(field.Name, field.Type.ToDisplayString(s_typeFormat)))
            .ToImmutableArray();

        // PositionComponent becomes Position. The length test keeps a class called just Component
        // from ending up with an empty name.
        var componentName = symbol.Name.EndsWith("Component", StringComparison.Ordinal) && symbol.Name.Length > "Component".Length
            ? symbol.Name.Substring(0, symbol.Name.Length - "Component".Length)
            : symbol.Name;

        return new ComponentModel(
            symbol.ToDisplayString(s_typeFormat),
            symbol.Name,
            componentName,
            new EquatableArray<FieldModel>(fields),
            new EquatableArray<MembershipModel>(contexts.ToImmutable()),
            isUnique,
            eventModel);
    }

    /// <summary>
    /// The walk starts at the base type, so the attribute named by baseName does not match itself,
    /// only classes derived from it at any depth.
    /// </summary>
    private static bool InheritsFrom(INamedTypeSymbol type, string baseName)
    {
        for (var current = type.BaseType; current is not null; current = current.BaseType)
        {
            if (current.ToDisplayString() == baseName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Null covers both a missing argument and one that is not an int, which lets callers test with
    /// a single pattern.
    /// </summary>
    private static int? IntArgument(AttributeData attribute, int position) =>
        attribute.ConstructorArguments.Length > position && attribute.ConstructorArguments[position].Value is int value ? value : null;
}
