/*
 * Holds plain counters without locking: each thread fills its own instance, and Add merges them
 * once the threads are done.
 */
namespace Ludo.Simulation;

/// <summary>What a batch of games produced; batches from several threads are added together.</summary>
internal sealed class SimulationTally
{
    public long Games;
    public long Rolls;
    public long TurnChanges;
    public long Captures;
    public long HungGames;
    public long BadPlaces;
    public long RollsOutsideAllowed;
    /// <summary>
    /// Sized for the largest game, four seats; smaller games leave the last slots at zero.
    /// </summary>
    public long[] FirstPlaceBySeat = new long[4];
    /// <summary>
    /// Indexed by die value 1 to 6, with slot 0 unused.
    /// </summary>
    public long[] Observed = new long[7];
    /// <summary>
    /// Fractional, since a roll spreads its single count over the allowed values.
    /// </summary>
    public double[] Expected = new double[7];
    public long[] AllowedSetSizes = new long[7];

    public void Add(SimulationTally other)
    {
        Games += other.Games;
        Rolls += other.Rolls;
        TurnChanges += other.TurnChanges;
        Captures += other.Captures;
        HungGames += other.HungGames;
        BadPlaces += other.BadPlaces;
        RollsOutsideAllowed += other.RollsOutsideAllowed;
        for (var i = 0; i < FirstPlaceBySeat.Length; i++)
        {
            FirstPlaceBySeat[i] += other.FirstPlaceBySeat[i];
        }
        // One loop serves the three arrays because they have the same length.
        for (var v = 0; v < Observed.Length; v++)
        {
            Observed[v] += other.Observed[v];
            Expected[v] += other.Expected[v];
            AllowedSetSizes[v] += other.AllowedSetSizes[v];
        }
    }
}
