namespace Ludo.Client.Tests.Offline;

/// <summary>Tests that drive the process-wide <c>OfflineService.Singleton</c> run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OfflineServiceCollection
{
    public const string Name = "OfflineService";
}
