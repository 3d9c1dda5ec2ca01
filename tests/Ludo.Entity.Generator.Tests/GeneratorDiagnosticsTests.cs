/*
 * Runs EntityGenerator in memory on small source snippets and inspects its diagnostics and the
 * resulting compilation. Run joins a snippet with the fixed context attributes, compiles both and
 * returns the generator's diagnostics beside the updated compilation. The tests cover faulty
 * indices and where they are reported, a catalogue that must compile without warnings, and the
 * null warnings on component reads. Positions are compared by character, so the prefix put before
 * each snippet has to be subtracted.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Platform.Entities;

namespace Ludo.Entity.Generator.Tests;

public sealed class GeneratorDiagnosticsTests
{
    /// <summary>
    /// Given to the parsed snippet as its path, so a reported location can be told from one in the
    /// context attributes.
    /// </summary>
    private const string ComponentsPath = "Components.cs";

    private const string Contexts = """
        using Platform.Entities;
        public sealed class RoomAttribute : ContextAttribute { public RoomAttribute(int index) : base(index) { } }
        public sealed class LobbyAttribute : ContextAttribute { public LobbyAttribute(int index) : base(index) { } }
        """;

    /// <summary>
    /// Exactly one line, put before each snippet: its length is the offset of the reported spans,
    /// and its line break puts the snippet on the second line.
    /// </summary>
    private const string Prelude = "using Platform.Entities;\n";

    // [| and |] mark the declaration at fault, where the diagnostic must point.
    [Theory]
    [InlineData("[Room(0)] public sealed class AComponent : IComponent { } [[|Room(0)|]] public sealed class BComponent : IComponent { }", "LUDOENT001")]
    [InlineData("[Room(0)] public sealed class AComponent : IComponent { } [[|Room(2)|]] public sealed class BComponent : IComponent { }", "LUDOENT002")]
    [InlineData("[Room(1), [|Event(EventTarget.Any, listenerIndex: 1)|]] public sealed class AComponent : IComponent { public int value; }", "LUDOENT001")]
    [InlineData("[Room(0), Lobby(0), [|Event(EventTarget.Any, listenerIndex: 1)|]] public sealed class AComponent : IComponent { public int value; }", "LUDOENT003")]
    public void Faulty_catalogues_are_reported_at_the_declaration_at_fault_instead_of_shifting_indices(string marked, string expected)
    {
        var start = marked.IndexOf("[|", StringComparison.Ordinal);
        // The opening marker disappears from the cleaned source, so the end moves back by its two
        // characters. In the first case the markers stand at 59 and 68, which gives the range 59
        // to 66, the seven characters of Room(0).
        var end = marked.IndexOf("|]", StringComparison.Ordinal) - 2;
        var components = marked.Replace("[|", "", StringComparison.Ordinal).Replace("|]", "", StringComparison.Ordinal);

        var (diagnostics, _) = Run(components);

        // Exactly one diagnostic with the expected id is required; others with different ids do
        // not fail the test.
        var reported = Assert.Single(diagnostics, diagnostic => diagnostic.Id == expected);
        Assert.Equal(DiagnosticSeverity.Error, reported.Severity);
        var place = reported.Location.GetLineSpan();
        Assert.Equal(ComponentsPath, place.Path);
        // Compares the text under both ranges first, so a failure shows which declaration was
        // reported; the next check fixes the exact position.
        Assert.Equal(components[start..end], components[(reported.Location.SourceSpan.Start - Prelude.Length)..(reported.Location.SourceSpan.End - Prelude.Length)]);
        Assert.Equal(Prelude.Length + start, reported.Location.SourceSpan.Start);
        // Lines count from zero, so 1 is the line after the prelude.
        Assert.Equal(1, place.StartLinePosition.Line);
    }

    [Fact]
    public void A_sound_catalogue_compiles_without_diagnostics()
    {
        // Room is filled without gaps by the listener at 0, Score at 1 and Mark at 2, while Lobby
        // starts again at 0.
        var (diagnostics, compilation) = Run("""
            [Room(1), Unique, Event(EventTarget.Any, listenerIndex: 0)] public sealed class ScoreComponent : IComponent { public int value; }
            [Room(2), Lobby(0)] public sealed class MarkComponent : IComponent { }
            """);

        Assert.Empty(diagnostics);
        // The generator's own diagnostics are checked above; these come from compiling its output,
        // where even a warning fails the test.
        Assert.Empty(compilation.GetDiagnostics().Where(diagnostic => diagnostic.Severity >= DiagnosticSeverity.Warning));
        Assert.NotNull(compilation.GetTypeByMetadataName("AnyScoreEventSystem"));
        Assert.NotNull(compilation.GetTypeByMetadataName("LobbyEntity"));
    }

    [Theory]
    [InlineData("entity.score.value", true)]
    [InlineData("context.score.value", true)]
    [InlineData("entity.hasScore ? entity.score.value : 0", false)]
    [InlineData("context.hasScore ? context.score.value : 0", false)]
    [InlineData("entity.score?.value ?? 0", false)]
    public void A_component_read_is_null_checked_or_preceded_by_its_has_test(string read, bool warns)
    {
        // With two dollar signs only the doubled braces are filled in, so the single braces stay
        // as C# code.
        var (diagnostics, compilation) = Run($$"""
            [Room(0), Unique] public sealed class ScoreComponent : IComponent { public int value; }
            public static class Reader { public static int Read(RoomEntity entity, RoomContext context) => {{read}}; }
            """);

        Assert.Empty(diagnostics);
        var accessor = compilation.GetTypeByMetadataName("RoomEntity")!.GetMembers("score").OfType<IPropertySymbol>().Single();
        Assert.Equal(NullableAnnotation.Annotated, accessor.NullableAnnotation);
        // CS8602 is the compiler's warning for dereferencing a possible null. It must appear for
        // the bare reads and vanish after a has test or a null-conditional access.
        Assert.Equal(warns, compilation.GetDiagnostics().Any(diagnostic => diagnostic.Id == "CS8602"));
    }

    private static (ImmutableArray<Diagnostic> Diagnostics, Compilation Compilation) Run(string components)
    {
        // The runtime lists the paths of its assemblies here, which gives the snippet the base
        // library to compile against.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Select(path => MetadataReference.CreateFromFile(path))
            .Append(MetadataReference.CreateFromFile(typeof(IComponent).Assembly.Location));
        var compilation = CSharpCompilation.Create(
            "Catalogue",
            [CSharpSyntaxTree.ParseText(Contexts), CSharpSyntaxTree.ParseText(Prelude + components, path: ComponentsPath)],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        GeneratorDriver driver = CSharpGeneratorDriver.Create(new EntityGenerator());
        // The output compilation holds the generated sources too, so callers can look up generated
        // types in it.
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        return (diagnostics, output);
    }
}
