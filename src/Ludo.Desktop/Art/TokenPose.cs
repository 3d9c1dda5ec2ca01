/*
 * Carries the values that place, deform and decorate a token for one frame, with its facial
 * expression.
 */
namespace Ludo.Desktop.Art;

/// <summary>One frame of a token character, in the painter's 100-unit box.</summary>
internal readonly record struct TokenPose
{
    public float Lift { get; init; }
    public float SquashX { get; init; }
    public float SquashY { get; init; }
    public float TiltDegrees { get; init; }
    public bool TiltAboutCentre { get; init; }
    public float StepOffset { get; init; }
    public TokenFace Face { get; init; }
    public float ArmsUp { get; init; }
    public float Glow { get; init; }
    public float SparklePhase { get; init; }
    public float DizzyPhase { get; init; }

    /// <summary>
    /// Start from this with a "with" expression: a default pose has zero squash, which flattens the
    /// figure to nothing, and zero phases, which switch both effects on.
    /// </summary>
    public static TokenPose Rest => new() { SquashX = 1, SquashY = 1, SparklePhase = -1, DizzyPhase = -1 };
}

internal enum TokenFace
{
    Smile,
    Happy,
    Knocked,
    Eager,
}
