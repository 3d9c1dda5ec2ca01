using Ludo;
using Platform;

namespace Offline;

/// <summary>
/// The copies a robot's move puts in place of the tokens it changes, made from tokens an earlier frame's
/// moves took out of the lists, so that a robot's move allocates nothing once the table has played a while.
/// </summary>
/// <remarks>
/// A token taken out of a list is still held by its view until the frame's token step hands the view the
/// copy; moves of a later frame find it let go. One engine keeps one set for all its tables, so a new table
/// starts with what the last one let go.
/// </remarks>
internal sealed class RecycledTokens
{
    private readonly EngineClock _clock;
    private readonly Queue<(Token Token, int Frame)> _retired = new();

    private RecycledTokens(EngineClock clock)
    {
        _clock = clock;
        CopyOf = Copy;
    }

    /// <summary>The set of <paramref name="engine"/>'s tables.</summary>
    public static RecycledTokens Of(Engine engine)
    {
        if (engine.GetShared<RecycledTokens>() is { } kept)
        {
            return kept;
        }
        var made = new RecycledTokens(engine.Clock);
        engine.SetShared(made);
        return made;
    }

    /// <summary>The copy of a token leaving its list, which joins the tokens to recycle.</summary>
    public Func<Token, Token> CopyOf { get; }

    private Token Copy(Token original)
    {
        var frame = _clock.FrameCount;
        var copy = _retired.TryPeek(out var oldest) && oldest.Frame < frame ? _retired.Dequeue().Token : new Token();
        copy.CopyFrom(original);
        _retired.Enqueue((original, frame));
        return copy;
    }
}
