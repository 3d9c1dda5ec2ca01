namespace Ludo.GameServer.Tests.Metrics;

/// <summary>Tests that read the process-wide metrics page, run on their own once the parallel tests are done.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MetricsPageCollection
{
    public const string Name = "Metrics page";
}
