namespace Ludo;

/// <summary>
/// One roll as the table saw it: who rolled, the roll's number in the hand, the face and the allowed faces
/// the server published with it, the number the die showed, and what the table knew of the roller before it.
/// </summary>
/// <param name="AllowedText">The allowed faces as published ("12345"), not yet trusted.</param>
/// <param name="ShownFace">The roller's "lastDiceNumber" in the same update; null when none came with it.</param>
/// <param name="TokenPositions">The roller's token positions last seen before the roll.</param>
/// <param name="EarlierFaces">The roller's earlier faces in the hand, as far as the table saw them.</param>
public sealed record SeenRoll(
    string PlayerId,
    int RollNumber,
    int Face,
    string AllowedText,
    int? ShownFace,
    IReadOnlyList<int> TokenPositions,
    IReadOnlyList<int> EarlierFaces);
