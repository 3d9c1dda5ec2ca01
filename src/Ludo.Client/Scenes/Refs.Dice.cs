namespace Ludo;

public sealed partial class Refs
{
    /// <summary>The rolls of the hand as this table saw them, checked against the seed when it is revealed.</summary>
    public HandDiceRecord diceRecord = new();
}
