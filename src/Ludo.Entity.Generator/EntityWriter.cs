/*
 * Writes one partial entity class per context, with members for each of its kinds in index order.
 * A flag becomes a single bool property; a kind with values gets a getter, a has test and Add,
 * Replace and Remove methods, all addressing the component by its constant in the lookup class.
 * Listener kinds get both the value members and two overloads that work on one listener at a time.
 * ContextWriter and EventWriter generate calls to these members by name.
 */
using Microsoft.CodeAnalysis;

namespace Ludo.Entity.Generator;

/// <summary>Writes the entity class with the accessors of every kind of its context.</summary>
internal static class EntityWriter
{
    public static void Write(SourceProductionContext output, ContextModel context)
    {
        var source = new Source(context)
            .Line($"public sealed partial class {context.Entity} : global::Platform.Entities.Entity")
            .Line("{");
        var first = true;
        foreach (var kind in context.Kinds)
        {
            if (!first)
            {
                source.Line();
            }

            first = false;
            if (kind.IsFlag)
            {
                WriteFlag(source, context, kind);
            }
            else
            {
                WriteValue(source, context, kind);
            }

            // These come on top of the value members, because the listener overloads call the has,
            // Replace and parameterless Remove members written just before.
            if (kind.ListenerOf is not null)
            {
                WriteListenerOperations(source, kind);
            }
        }

        source.Line("}").AddTo(output, $"{context.HintPrefix}{context.Entity}.g.cs");
    }

    /// <summary>
    /// Writes the accessors of a kind with values. The generated Add and Replace both declare a
    /// local called index first, since the lines from WriteFill refer to it.
    /// </summary>
    private static void WriteValue(Source source, ContextModel context, KindModel kind)
    {
        var index = $"{context.Lookup}.{kind.Name}";
        source
            .Line($"    /// <summary>The component, or null when the entity does not carry it; after a true has{kind.Name} the compiler knows it is there.</summary>")
            .Line($"    public {kind.TypeName}? {kind.Member} => ({kind.TypeName}?)GetComponent({index});")
            .Line()
            .Line($"    [global::System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof({kind.Member}))]")
            .Line($"    public bool has{kind.Name} => HasComponent({index});")
            .Line()
            .Line($"    public void Add{kind.Name}({Parameters.NewValues(kind.Fields)})")
            .Line("    {")
            .Line($"        var index = {index};");
        // Leaves a filled local called component in the generated method, which the AddComponent
        // line then hands over. Filling comes first so that whoever reacts to the addition reads
        // the new values.
        WriteFill(source, kind, "TakePooledComponent");
        source
            .Line("        AddComponent(index, component);")
            .Line("    }")
            .Line()
            .Line($"    public void Replace{kind.Name}({Parameters.NewValues(kind.Fields)})")
            .Line("    {")
            .Line($"        var index = {index};")
            .Line($"        var own = ({kind.TypeName}?)ComponentToFillInPlace(index);")
            .Line("        if (own != null)")
            .Line("        {");
        // When ComponentToFillInPlace returns an instance, the new values are written straight
        // into it and no other component is taken. The fields must be set before
        // AnnounceFilledInPlace, or its receivers would read the old values.
        WriteFields(source, kind, "own", "            ");
        source
            .Line("            AnnounceFilledInPlace(index, own);")
            .Line("            return;")
            .Line("        }")
            .Line();
        // Reached in the generated code only when there was nothing to fill in place; the
        // generated return above keeps the two ways apart.
        WriteFill(source, kind, "TakePooledComponent");
        source
            .Line("        ReplaceComponent(index, component);")
            .Line("    }")
            .Line()
            .Line($"    public void Remove{kind.Name}() => RemoveComponent({index});");
    }

    /// <summary>
    /// Writes the lines that obtain a component and set its fields. The parameter take is the name
    /// of the generated method to call, and its null result leads to a new instance.
    /// </summary>
    private static void WriteFill(Source source, KindModel kind, string take)
    {
        source
            .Line($"        var component = ({kind.TypeName}?){take}(index) ?? new {kind.TypeName}();");
        WriteFields(source, kind, "component", "        ");
    }

    /// <summary>
    /// Assigns each field of the kind, so a reused instance keeps none of its former values in
    /// them. Target is the name of the local to fill, and indent matches the depth of the generated
    /// block around it.
    /// </summary>
    private static void WriteFields(Source source, KindModel kind, string target, string indent)
    {
        foreach (var field in kind.Fields)
        {
            source.Line($"{indent}{target}.{Names.Identifier(field.Name)} = {Names.NewParameter(field)};");
        }
    }

    /// <summary>
    /// Writes a flag's property. With no fields to tell instances apart, one static component can
    /// serve all entities whenever TakePooledComponent returns null.
    /// </summary>
    private static void WriteFlag(Source source, ContextModel context, KindModel kind)
    {
        var index = $"{context.Lookup}.{kind.Name}";
        var shared = $"_{Names.LowerFirst(kind.Name)}Component";
        // The early return in the setter means AddComponent runs only while the flag is absent and
        // RemoveComponent only while it is present; setting the same value twice announces
        // nothing.
        source
            .Line($"    private static readonly {kind.TypeName} {shared} = new();")
            .Line()
            .Line("    /// <summary>Whether the entity carries the flag; setting it acts only when the value changes.</summary>")
            .Line($"    public bool is{kind.Name}")
            .Line("    {")
            .Line($"        get => HasComponent({index});")
            .Line("        set")
            .Line("        {")
            .Line($"            if (value == is{kind.Name})")
            .Line("            {")
            .Line("                return;")
            .Line("            }")
            .Line()
            .Line($"            var index = {index};")
            .Line("            if (value)")
            .Line("            {")
            .Line($"                AddComponent(index, TakePooledComponent(index) ?? {shared});")
            .Line("            }")
            .Line("            else")
            .Line("            {")
            .Line("                RemoveComponent(index);")
            .Line("            }")
            .Line("        }")
            .Line("    }");
    }

    /// <summary>
    /// Requires a kind made by CatalogueEmitter's ListenerKind, whose only field is the list called
    /// value; the generated text spells out that field name.
    /// </summary>
    private static void WriteListenerOperations(Source source, KindModel kind)
    {
        // The full List type, which the generated code uses to create a list for an entity's first
        // listener.
        var listType = kind.Fields[0].Type;
        // The list is changed in place and the same instance goes to Replace, so code enumerating
        // it meanwhile would fail. Removing the only listener leaves a count of 0 and removes the
        // component; with removeComponentWhenEmpty false, the empty list is announced as replaced.
        // A listener that was not in a list with other entries still causes that announcement.
        source
            .Line()
            .Line("    /// <summary>Appends the listener to the entity's list and announces the list as replaced.</summary>")
            .Line($"    public void Add{kind.Name}({kind.ListenerInterface} value)")
            .Line("    {")
            .Line($"        var listeners = has{kind.Name} ? {kind.Member}.value : new {listType}();")
            .Line("        listeners.Add(value);")
            .Line($"        Replace{kind.Name}(listeners);")
            .Line("    }")
            .Line()
            .Line("    /// <summary>Takes the listener out of the list; an emptied list removes the component unless told otherwise.</summary>")
            .Line($"    public void Remove{kind.Name}({kind.ListenerInterface} value, bool removeComponentWhenEmpty = true)")
            .Line("    {")
            .Line($"        if (!has{kind.Name})")
            .Line("        {")
            .Line("            return;")
            .Line("        }")
            .Line()
            .Line($"        var listeners = {kind.Member}.value;")
            .Line("        listeners.Remove(value);")
            .Line("        if (removeComponentWhenEmpty && listeners.Count == 0)")
            .Line("        {")
            .Line($"            Remove{kind.Name}();")
            .Line("        }")
            .Line("        else")
            .Line("        {")
            .Line($"            Replace{kind.Name}(listeners);")
            .Line("        }")
            .Line("    }");
    }
}
