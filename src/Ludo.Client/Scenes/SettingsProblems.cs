namespace Common;

/// <summary>What is wrong with the settings files, found when they are loaded.</summary>
public sealed class SettingsProblems
{
    private readonly List<string> _lines = [];
    private string _file = "";

    /// <summary>One line per problem, each starting with its file's name.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>True when a file the game cannot play without is missing, broken or incomplete.</summary>
    public bool Unusable => FatalCount > 0;

    internal int FatalCount { get; private set; }

    /// <summary>A problem that the game plays around on defaults.</summary>
    public void Repaired(string problem) => _lines.Add($"{_file}: {problem}");

    /// <summary>A problem that leaves the game without something it needs.</summary>
    public void Fatal(string problem)
    {
        FatalCount++;
        _lines.Add($"{_file}: {problem}");
    }

    /// <summary>The one message the player reads: every problem, on one line.</summary>
    public string Summary => Unusable
        ? "The game cannot start: its settings are damaged (" + string.Join("; ", _lines) + "). Reinstall the game."
        : "Some settings are damaged and defaults are used (" + string.Join("; ", _lines) + ").";

    internal void Begin(string file) => _file = file;

    /// <summary>Leaves out the null entries of <paramref name="list"/>, with one line naming them.</summary>
    public static List<T> WithoutNulls<T>(List<T>? list, string name, SettingsProblems problems)
        where T : class
    {
        if (list is null)
        {
            problems.Repaired($"\"{name}\" is missing");
            return [];
        }
        // The file may hold nulls whatever the declared type says.
        var kept = list.Where(item => item is not null).ToList();
        if (kept.Count != list.Count)
        {
            problems.Repaired($"{list.Count - kept.Count} empty entr{(list.Count - kept.Count == 1 ? "y" : "ies")} of \"{name}\" left out");
        }
        return kept;
    }
}
