using System.Globalization;

namespace Lobby;

/// <summary>
/// A version of two to four non-negative whole numbers joined by dots ("1.0.10"), compared number by number
/// from the left; a missing number counts as less than 0, so 1.2 is older than 1.2.0.
/// </summary>
public sealed class DottedVersion : IComparable<DottedVersion>
{
    private readonly int[] _parts;

    private DottedVersion(int[] parts)
    {
        _parts = parts;
    }

    /// <summary>The version written in <paramref name="text"/>, or null when it is not dotted numbers (a sign, a
    /// letter, an empty part, too few or too many parts, a number too large).</summary>
    public static DottedVersion? Parse(string? text)
    {
        var pieces = (text ?? "").Trim().Split('.');
        if (pieces.Length is < 2 or > 4)
        {
            return null;
        }
        var parts = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i]))
            {
                return null;
            }
        }
        return new DottedVersion(parts);
    }

    /// <summary>
    /// True only when both texts are dotted versions and <paramref name="latest"/> is the newer: a version that
    /// cannot be read never demands an update.
    /// </summary>
    public static bool IsNewer(string? latest, string? current) =>
        Parse(latest) is { } newest && Parse(current) is { } running && newest.CompareTo(running) > 0;

    public int CompareTo(DottedVersion? other)
    {
        if (other is null)
        {
            return 1;
        }
        for (var i = 0; i < Math.Max(_parts.Length, other._parts.Length); i++)
        {
            var mine = i < _parts.Length ? _parts[i] : -1;
            var theirs = i < other._parts.Length ? other._parts[i] : -1;
            if (mine != theirs)
            {
                return mine.CompareTo(theirs);
            }
        }
        return 0;
    }

    public override string ToString() => string.Join('.', _parts);
}
