namespace Ludo;

/// <summary>One player's figures in one game: the times each die face was shown, and the captures.</summary>
public sealed class PlayerStatistics
{
    public const int Faces = 6;

    private readonly int[] _faceCounts = new int[Faces];

    /// <summary>Entry n - 1 counts face n.</summary>
    public IReadOnlyList<int> FaceCounts => _faceCounts;

    public int Captures { get; private set; }

    public int Rolls => _faceCounts.Sum();

    internal void AddFace(int face) => _faceCounts[face - 1]++;

    internal void AddCapture() => Captures++;
}
