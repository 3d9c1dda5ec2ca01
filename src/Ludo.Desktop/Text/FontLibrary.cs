/*
 * Resolves a script and weight, or a single character, to a typeface, and keeps each answer for
 * later calls. Face looks in known folders first, then asks fontconfig through the fc-match
 * program, and last settles for a replacement. FallbackFor serves characters that a script's face
 * lacks, trying the faces already loaded before it starts a process. Files are opened through
 * FromFile, so one path yields one shared typeface. The library owns the faces it returns: callers
 * must not dispose them, nor use them after Dispose.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using SkiaSharp;

namespace Ludo.Desktop.Text;

/// <summary>
/// Finds the installed typefaces for each script (DejaVu Sans for Latin, Noto Sans Devanagari and Noto Sans
/// Gujarati) and falls back to any installed font that has a missing glyph, warning once for each fallback.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly string[] s_searchFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/truetype/noto",
        "/usr/share/fonts/opentype/noto",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
    ];

    private static readonly Dictionary<TextScript, (string Family, string Regular, string Bold)> s_wanted = new()
    {
        [TextScript.Latin] = ("DejaVu Sans", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        [TextScript.Devanagari] = ("Noto Sans Devanagari", "NotoSansDevanagari-Regular.ttf", "NotoSansDevanagari-Bold.ttf"),
        [TextScript.Gujarati] = ("Noto Sans Gujarati", "NotoSansGujarati-Regular.ttf", "NotoSansGujarati-Bold.ttf"),
    };

    private readonly ILogger _logger;
    /// <summary>
    /// Holds the final answer for each script and weight, replacements included, so a missing font
    /// is searched for only once.
    /// </summary>
    private readonly Dictionary<(TextScript, bool), SKTypeface> _faces = [];
    /// <summary>
    /// Null is a stored answer too: it records that no font was found, which spares a new process
    /// for each drawing of that character.
    /// </summary>
    private readonly Dictionary<int, SKTypeface?> _fallbacks = [];
    private readonly Dictionary<string, SKTypeface> _byPath = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public FontLibrary(ILogger logger)
    {
        _logger = logger;
    }

    /// <summary>The logical font names the client may ask for; null for a name that is none of them.</summary>
    public static FontChoice? ChoiceOfFontName(string name) => name.ToLowerInvariant() switch
    {
        "" or "default" or "english" or "latin" or "dejavu sans" => new FontChoice(TextScript.Latin, null),
        "hindi" => new FontChoice(TextScript.Devanagari, "hi"),
        "marathi" => new FontChoice(TextScript.Devanagari, "mr"),
        "devanagari" or "noto sans devanagari" => new FontChoice(TextScript.Devanagari, null),
        "gujarati" or "noto sans gujarati" => new FontChoice(TextScript.Gujarati, "gu"),
        _ => null,
    };

    public SKTypeface Face(TextScript script, bool bold)
    {
        if (!_faces.TryGetValue((script, bold), out var face))
        {
            face = Load(script, bold);
            _faces[(script, bold)] = face;
        }

        return face;
    }

    /// <summary>The face to draw a character with when the script's face lacks it; null when no installed font has it.</summary>
    public SKTypeface? FallbackFor(int codePoint, SKTypeface wanted)
    {
        // The key is the code point alone, so the first answer serves later calls whatever face
        // they wanted, and no warning is repeated.
        if (_fallbacks.TryGetValue(codePoint, out var known))
        {
            return known;
        }

        SKTypeface? found = null;
        // Only faces that were already asked for are tried here; this is cheap next to running
        // fc-match.
        foreach (var face in _faces.Values)
        {
            if (face.ContainsGlyph(codePoint))
            {
                found = face;
                break;
            }
        }

        found ??= FaceWith(codePoint);
        _fallbacks[codePoint] = found;
        if (found is null)
        {
            // The key names the wanted family and not the character, so a text full of missing
            // characters logs one line, with the first code point as the example.
            WarnOnce($"glyph:{wanted.FamilyName}", "No installed font has the character U+{CodePoint:X4}; it is drawn as a box", codePoint);
        }
        else
        {
            WarnOnce($"fallback:{wanted.FamilyName}->{found.FamilyName}", "{Wanted} lacks some characters (first U+{CodePoint:X4}); using {Fallback} for them", wanted.FamilyName, codePoint, found.FamilyName);
        }

        return found;
    }

    public void WarnOnce(string key, string message, params object?[] args)
    {
        // Add returns false for a key already in the set, which is what limits each key to one log
        // line.
        if (_warned.Add(key))
        {
#pragma warning disable CA2254 // The callers pass constant templates; this only deduplicates them.
            _logger.LogWarning(message, args);
#pragma warning restore CA2254
        }
    }

    public void Dispose()
    {
        // A face loaded from a file can be in both maps, or under both weights, and Distinct stops
        // it from being disposed twice. Fallback faces need no pass of their own, since each is
        // also in one of these maps.
        foreach (var face in _faces.Values.Concat(_byPath.Values).Distinct())
        {
            face.Dispose();
        }

        _faces.Clear();
        _byPath.Clear();
    }

    private SKTypeface Load(TextScript script, bool bold)
    {
        var (family, regularFile, boldFile) = s_wanted[script];
        var file = bold ? boldFile : regularFile;
        // Folders are tried in the order listed, and only directly, without their subfolders; the
        // first one that has the file wins.
        var path = s_searchFolders.Select(folder => Path.Combine(folder, file)).FirstOrDefault(File.Exists);
        // The family without its spaces must begin the file name: for "Noto Sans Gujarati",
        // NotoSansGujarati-Bold.ttf passes and DejaVuSans.ttf does not.
        if (path is null && AskFontconfig($"{family}:style={(bold ? "Bold" : "Regular")}") is { } matched
            && Path.GetFileName(matched).StartsWith(family.Replace(" ", "", StringComparison.Ordinal), StringComparison.OrdinalIgnoreCase))
        {
            // fontconfig answers with its closest match even for a family it lacks; only the family asked for counts.
            path = matched;
        }

        if (path is not null && FromFile(path) is { } face)
        {
            return face;
        }

        // One sample character stands for the script, so the replacement is known to have that
        // character but perhaps not the rest.
        var sample = script switch { TextScript.Devanagari => 0x0915, TextScript.Gujarati => 0x0A95, _ => 'a' };
        var replacement = FaceWith(sample) ?? SKTypeface.Default;
        WarnOnce($"font:{family}:{bold}", "Font {Family} is not installed; using {Replacement} instead", family, replacement.FamilyName);
        return replacement;
    }

    /// <summary>
    /// An installed face that has the character, found through fontconfig: the drawing library is built
    /// without it, so it cannot search the system's fonts itself.
    /// </summary>
    private SKTypeface? FaceWith(int codePoint)
    {
        // The code point goes into the pattern as bare hexadecimal: 0x0915 becomes "charset=915".
        var path = AskFontconfig($"sans-serif:charset={codePoint:x}");
        // The glyph is checked again because fc-match answers with its closest match, which may
        // lack the character.
        return path is not null && FromFile(path) is { } face && face.ContainsGlyph(codePoint) ? face : null;
    }

    private SKTypeface? FromFile(string path)
    {
        if (!_byPath.TryGetValue(path, out var face))
        {
            face = SKTypeface.FromFile(path);
            if (face is null)
            {
                // A file that cannot be read as a font is not remembered, so a later call tries it
                // again.
                return null;
            }

            _byPath[path] = face;
        }

        return face;
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            // Reading to the end comes before the wait; a child blocked on a full output pipe
            // would otherwise never exit.
            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            // Empty or unusable output also ends here as null, because File.Exists returns false
            // for it. Callers thus get an existing path or nothing.
            return File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
