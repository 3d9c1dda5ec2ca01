/*
 * Computes a token's pose from an animation and a frame number, without keeping any state between
 * calls. For turns the frame into a fraction of the loop, then overrides parts of the rest pose
 * with sines and cosines of it; Bounce does this for the hint.
 */
namespace Ludo.Desktop.Art;

/// <summary>The frames of every token state; the frame counts are what the client's animator loops over.</summary>
internal static class TokenPoses
{
    public static readonly IReadOnlyDictionary<TokenAnimation, int> FrameCounts = new Dictionary<TokenAnimation, int>
    {
        [TokenAnimation.Idle] = 6,
        [TokenAnimation.Hint] = 8,
        [TokenAnimation.Move] = 6,
        [TokenAnimation.Cut] = 6,
        [TokenAnimation.Win] = 8,
    };

    public static TokenPose For(TokenAnimation animation, int frame)
    {
        // An animation without an entry throws here, before the switch can fall back to the rest
        // pose.
        var count = FrameCounts[animation];
        // For frames 0 to count - 1, t stops short of 1: the last of 6 is 5/6, so wrapping to
        // frame 0 repeats no pose.
        var t = frame / (float)count;
        var wave = MathF.Sin(t * MathF.Tau);
        var rest = TokenPose.Rest;
        return animation switch
        {
            TokenAnimation.Idle => rest with { Lift = 1.6f * (1 - MathF.Cos(t * MathF.Tau)), SquashY = 1 + 0.025f * MathF.Cos(t * MathF.Tau), SquashX = 1 - 0.015f * MathF.Cos(t * MathF.Tau) },
            TokenAnimation.Hint => Bounce(rest, t),
            TokenAnimation.Move => rest with
            {
                Lift = 3f * MathF.Abs(wave),
                StepOffset = 7f * MathF.Cos(t * MathF.Tau),
                TiltDegrees = 5f * MathF.Sin(t * MathF.Tau),
                Face = TokenFace.Eager,
            },
            TokenAnimation.Cut => rest with
            {
                TiltDegrees = -78 + 6 * wave,
                TiltAboutCentre = true,
                Lift = -8,
                Face = TokenFace.Knocked,
                DizzyPhase = t,
            },
            TokenAnimation.Win => rest with
            {
                Lift = 12f * MathF.Sin(t * MathF.PI),
                SquashY = frame == 0 ? 0.9f : 1.04f,
                SquashX = frame == 0 ? 1.08f : 0.97f,
                ArmsUp = 1,
                Face = TokenFace.Happy,
                SparklePhase = t,
            },
            _ => rest,
        };
    }

    private static TokenPose Bounce(TokenPose rest, float t)
    {
        var height = MathF.Sin(t * MathF.PI);
        // True for frame 0 alone, as the next t is 1/8. That frame is squashed at full glow; frame
        // 4 is at the top, with Lift 10 and glow 0.1.
        var landing = t < 0.01f;
        return rest with
        {
            Lift = 10f * height,
            SquashX = landing ? 1.1f : 1 - 0.04f * height,
            SquashY = landing ? 0.9f : 1 + 0.05f * height,
            Glow = 0.55f + 0.45f * MathF.Cos(t * MathF.Tau),
            Face = TokenFace.Eager,
        };
    }
}
