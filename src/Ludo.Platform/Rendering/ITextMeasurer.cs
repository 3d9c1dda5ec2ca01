namespace Platform.Rendering;

/// <summary>
/// Sizes of text for layout and the caret of input fields; the desktop program installs one with the
/// same shaping as its renderer, tests use <see cref="HeadlessTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Size of <paramref name="text"/> in canvas units: with its rich-text tags applied when
    /// <paramref name="richText"/>, else as written; wrapped at <paramref name="maxWidth"/> when it is
    /// positive; as one line cut with an ellipsis to <paramref name="cutWidth"/> when that is positive.</summary>
    TextSize Measure(string text, string fontName, float fontSize, float maxWidth, bool richText, float cutWidth);

    /// <summary>Fills <paramref name="positions"/> with the caret x before each UTF-16 index of the plain
    /// <paramref name="text"/>, and one more for its end (Length + 1 entries).</summary>
    void CaretPositions(string text, string fontName, float fontSize, List<float> positions);
}
