namespace Ludo.Client.Tests;

/// <summary>Tests that drive scenes through the process-wide contexts and game mode run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedContextsCollection
{
    public const string Name = "Shared contexts";
}
