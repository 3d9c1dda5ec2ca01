namespace Common;

/// <summary>A settings asset that checks itself once, when it is loaded.</summary>
public interface ISettingsAsset
{
    /// <summary>
    /// Says what is wrong through <paramref name="problems"/>: entries that cannot be used are left out and
    /// values out of range put back to their defaults, each with a line; what leaves the asset unusable is
    /// reported as such.
    /// </summary>
    void Check(SettingsProblems problems);
}
