using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Ludo.Entity.Generator;

/// <summary>
/// Reads every class that implements <c>Platform.Entities.IComponent</c> and carries a context attribute,
/// and writes, per context, the lookup, entity and context accessors, matchers, listener kinds and event systems.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class EntityGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var components = context.SyntaxProvider
            .CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { AttributeLists.Count: > 0 },
                static (syntax, cancellationToken) => ComponentReader.Read(syntax, cancellationToken))
            .Where(static component => component is not null)
            .Select(static (component, _) => component!)
            .Collect();

        context.RegisterSourceOutput(components, static (output, all) => CatalogueEmitter.Emit(output, all));
    }
}
