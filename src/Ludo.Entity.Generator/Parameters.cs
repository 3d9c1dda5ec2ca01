namespace Ludo.Entity.Generator;

/// <summary>Parameter and argument lists of the accessors, one per field in field order.</summary>
internal static class Parameters
{
    public static string NewValues(IReadOnlyList<FieldModel> fields) =>
        string.Join(", ", fields.Select(field => $"{field.Type} {Names.NewParameter(field)}"));

    public static string NewArguments(IReadOnlyList<FieldModel> fields) =>
        string.Join(", ", fields.Select(Names.NewParameter));

    public static string Values(IReadOnlyList<FieldModel> fields) =>
        string.Join(string.Empty, fields.Select(field => $", {field.Type} {Names.Identifier(field.Name)}"));
}
