namespace Ludo.Protocol.Framing;

/// <summary>What a reader accepts: the largest frame and the deepest nesting of objects and arrays in its body.</summary>
public sealed record FrameLimits(int MaxFrameBytes, int MaxDepth)
{
    public static FrameLimits Default { get; } = new(64 * 1024, 16);
}
