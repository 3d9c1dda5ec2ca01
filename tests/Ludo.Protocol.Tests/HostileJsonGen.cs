/*
 * Generates input for the property tests that read hostile JSON. Texts draws from two sources:
 * Mutated takes a valid document and applies three random edits, while Soup joins up to 40
 * fragments, possibly none. Both use the same fragment table, so edits also insert pieces that
 * mean something to the parser.
 */
using FsCheck;
using FsCheck.Fluent;

namespace Ludo.Protocol.Tests;

/// <summary>Texts that are almost typed server JSON: valid documents with a few bytes changed, and fragment soup.</summary>
public static class HostileJsonGen
{
    /// <summary>
    /// Holds type tags, broken escapes, raw lone surrogates and numbers at the limits: 2147483648
    /// is one above int, 9223372036854775808 one above long, and 1e400 too large for a double.
    /// </summary>
    private static readonly string[] s_fragments =
    [
        "{", "}", "[", "]", ":", ",", "\"", "\\", "\\\"", "\\u", "\\ud800", "\\udc00", "\\u0000", "\ud800", "\udfff", "\u0000", "\n",
        "\"int\"", "\"long\"", "\"double\"", "\"bool\"", "\"string\"", "\"object\"", "\"array\"", "\"a\"", "\"token\"",
        "0", "1", "-1", "2147483648", "9223372036854775808", "1e400", "-1e400", "1.5", "1e-400", "NaN", "\"Infinity\"",
        "true", "false", "null", " ", "\"x\"", "{\"int\":1}", "{\"string\":\"s\"}", "{\"object\":{}}", "{\"array\":[]}",
    ];

    private static readonly string[] s_valid =
    [
        "{}",
        "{\"id\":{\"int\":2},\"coins\":{\"long\":5000000000},\"ratio\":{\"double\":0.1},\"hint\":{\"bool\":true}}",
        "{\"name\":{\"string\":\"Ann \\u00e9\\ud83d\\ude00\"},\"sub\":{\"object\":{\"x\":{\"int\":1}}}}",
        "{\"tokens\":{\"array\":[{\"object\":{\"id\":{\"int\":0},\"position\":{\"int\":5}}},{\"int\":-1},{\"array\":[{\"bool\":false}]}]}}",
        "[]",
        "[{\"int\":1},{\"string\":\"b\"},{\"double\":-0.0},{\"object\":{}}]",
    ];

    public static Arbitrary<string> Texts => Gen.OneOf(Mutated, Soup).ToArbitrary();

    private static Gen<string> Soup =>
        from count in Gen.Choose(0, 40)
        from parts in Gen.ArrayOf(Gen.Elements(s_fragments), count)
        select string.Concat(parts);

    /// <summary>
    /// Edits run one after another, each on the result of the one before, so a result may be far
    /// from valid or, by luck, still valid.
    /// </summary>
    private static Gen<string> Mutated =>
        from text in Gen.Elements(s_valid)
        from edits in Gen.ArrayOf(Edit, 3)
        select edits.Aggregate(text, (current, edit) => edit(current));

    private static Gen<Func<string, string>> Edit =>
        from kind in Gen.Choose(0, 3)
        from place in Gen.Choose(0, 1000)
        from length in Gen.Choose(1, 6)
        from fragment in Gen.Elements(s_fragments)
        select (Func<string, string>)(text =>
        {
            // Fits the place to the current length, the end included: for "{}" a place of 1000
            // gives 1000 % 3 = 1. The cut is then limited to what is left, here 1, so Remove stays
            // in range. Kind 3 would give "{}{".
            var at = text.Length == 0 ? 0 : place % (text.Length + 1);
            var cut = Math.Min(length, text.Length - at);
            return kind switch
            {
                0 => text.Insert(at, fragment),
                1 => text.Remove(at, cut),
                2 => text.Remove(at, cut).Insert(at, fragment),
                _ => text + text[..at],
            };
        });
}
