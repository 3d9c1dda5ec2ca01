/*
 * Writes one partial class per context, derived from the platform's generic Context and built from
 * the tables of the context's lookup class. Each unique kind adds members that find its one entity
 * through a group and create, change or destroy that entity. Those members call accessors that
 * EntityWriter generates, so names such as Add, Replace and is followed by the kind's name must
 * match in both writers.
 */
using Microsoft.CodeAnalysis;

namespace Ludo.Entity.Generator;

/// <summary>Writes the context class with its constructor and the accessors of its unique kinds.</summary>
internal static class ContextWriter
{
    public static void Write(SourceProductionContext output, ContextModel context)
    {
        // The base constructor gets the component count, names and types from the lookup class,
        // and a factory that creates this context's own entity type.
        var source = new Source(context)
            .Line($"public sealed partial class {context.Context} : global::Platform.Entities.Context<{context.Entity}>")
            .Line("{")
            .Line($"    public {context.Context}()")
            .Line($"        : base({context.Lookup}.TotalComponents, 0, new global::Platform.Entities.ContextInfo(\"{context.Name}\", {context.Lookup}.componentNames, {context.Lookup}.componentTypes), static () => new {context.Entity}())")
            .Line("    {")
            .Line("    }");

        // Listener kinds are built as not unique, so they get no accessors on the context.
        foreach (var kind in context.Kinds.Where(kind => kind.IsUnique))
        {
            source.Line();
            if (kind.IsFlag)
            {
                WriteUniqueFlag(source, context, kind);
            }
            else
            {
                WriteUniqueValue(source, context, kind);
            }
        }

        // Hint names must be unique within a generator's output; the namespace prefix keeps
        // contexts of equal name apart.
        source.Line("}").AddTo(output, $"{context.HintPrefix}{context.Context}.g.cs");
    }

    /// <summary>
    /// Writes the members for a unique kind with values. They build on each other: the component is
    /// read through the entity property, has tests the component, Set tests has, and Replace falls
    /// back to Set when no entity carries the kind.
    /// </summary>
    private static void WriteUniqueValue(Source source, ContextModel context, KindModel kind)
    {
        var entityName = Names.LowerFirst(kind.Name) + "Entity";
        // Both strings are C# expressions for the generated code, including their quotes. The kind
        // and class names are fixed now, whereas contextInfo.name is read when the exception is
        // thrown; the doubled backslash leaves a newline escape in the written literal.
        var failure = $"\"Could not set {kind.Name}!\\n\" + contextInfo.name + \" already has an entity with {kind.ClassName}!\"";
        var hint = $"\"You should check if the context already has a {entityName} before setting it or use context.Replace{kind.Name}().\"";
        // Set throws when the component is already there, before CreateEntity runs, so a refused
        // call leaves no empty entity behind. Replace reads the entity once and either creates it
        // or changes it in place, so a group event follows on the same entity. Remove destroys the
        // entity with whatever other components it carries.
        source
            .Line($"    public {context.Entity}? {entityName} => GetGroup({context.Matcher}.{kind.Name}).GetSingleEntity();")
            .Line()
            .Line($"    /// <summary>The component of the context's one entity that carries it, or null when there is none.</summary>")
            .Line($"    public {kind.TypeName}? {kind.Member} => {entityName}?.{kind.Member};")
            .Line()
            .Line($"    [global::System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof({kind.Member}))]")
            .Line($"    public bool has{kind.Name} => {kind.Member} != null;")
            .Line()
            .Line($"    public {context.Entity} Set{kind.Name}({Parameters.NewValues(kind.Fields)})")
            .Line("    {")
            .Line($"        if (has{kind.Name})")
            .Line("        {")
            .Line($"            throw new global::Platform.Entities.EntityException({failure}, {hint});")
            .Line("        }")
            .Line()
            .Line("        var entity = CreateEntity();")
            .Line($"        entity.Add{kind.Name}({Parameters.NewArguments(kind.Fields)});")
            .Line("        return entity;")
            .Line("    }")
            .Line()
            .Line($"    public void Replace{kind.Name}({Parameters.NewValues(kind.Fields)})")
            .Line("    {")
            .Line($"        var entity = {entityName};")
            .Line("        if (entity == null)")
            .Line("        {")
            .Line($"            Set{kind.Name}({Parameters.NewArguments(kind.Fields)});")
            .Line("        }")
            .Line("        else")
            .Line("        {")
            .Line($"            entity.Replace{kind.Name}({Parameters.NewArguments(kind.Fields)});")
            .Line("        }")
            .Line("    }")
            .Line()
            .Line("    /// <summary>Destroys the whole entity that carries the component; nothing happens when there is none.</summary>")
            .Line($"    public void Remove{kind.Name}() => {entityName}?.Destroy();");
    }

    /// <summary>
    /// Writes the single property of a unique kind without values; the presence of the entity is
    /// the value.
    /// </summary>
    private static void WriteUniqueFlag(Source source, ContextModel context, KindModel kind)
    {
        var entityName = Names.LowerFirst(kind.Name) + "Entity";
        // Setting true while the entity exists compares true with true and returns, so no second
        // entity arises. Past that test, a value of false implies that an entity was found, which
        // is why the generated code may use entity! before Destroy.
        source
            .Line($"    public {context.Entity}? {entityName} => GetGroup({context.Matcher}.{kind.Name}).GetSingleEntity();")
            .Line()
            .Line("    /// <summary>True creates an entity with the flag, false destroys that entity; only a change acts.</summary>")
            .Line($"    public bool is{kind.Name}")
            .Line("    {")
            .Line($"        get => {entityName} != null;")
            .Line("        set")
            .Line("        {")
            .Line($"            var entity = {entityName};")
            .Line("            if (value == (entity != null))")
            .Line("            {")
            .Line("                return;")
            .Line("            }")
            .Line()
            .Line("            if (value)")
            .Line("            {")
            .Line($"                CreateEntity().is{kind.Name} = true;")
            .Line("            }")
            .Line("            else")
            .Line("            {")
            .Line("                entity!.Destroy();")
            .Line("            }")
            .Line("        }")
            .Line("    }");
    }
}
