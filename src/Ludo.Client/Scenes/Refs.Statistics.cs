namespace Ludo;

public sealed partial class Refs
{
    /// <summary>The dice faces and captures this table has seen, for the result dialog.</summary>
    public TableStatistics statistics = new();
}
