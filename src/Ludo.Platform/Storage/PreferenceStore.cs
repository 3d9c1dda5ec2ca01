using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Logging;

namespace Platform.Storage;

/// <summary>
/// The player's stored choices: int and string values by key, kept in one file. Every change is
/// written at once, atomically (a temporary file in the same folder, flushed, then renamed over the
/// old one), so a crash leaves either the old or the new file, never a partial one. A missing file
/// gives the defaults; an unreadable or corrupt one gives the defaults and one warning, and is set
/// aside as "*.corrupt" so the next write does not destroy the evidence.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    private readonly Lock _lock = new();
    private readonly Func<string, Stream> _openTemporary;
    private Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    /// <summary>A store kept in <paramref name="folder"/>/<see cref="FileName"/>.</summary>
    public PreferenceStore(string folder)
        : this(folder, static path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
    {
    }

    internal PreferenceStore(string? folder, Func<string, Stream> openTemporary)
    {
        _openTemporary = openTemporary;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>The file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>A store that is never written to disk (headless runs of game code).</summary>
    public static PreferenceStore InMemory() => new(null, static _ => Stream.Null);

    /// <summary>The folder the desktop game uses: the user's local application data, "ludo".</summary>
    public static string DefaultFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "ludo");

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
        {
            return _ints.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
        {
            return _strings.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        lock (_lock)
        {
            return _ints.ContainsKey(key) || _strings.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_ints.TryGetValue(key, out var old) && old == value && !_strings.ContainsKey(key))
            {
                return;
            }
            _strings.Remove(key);
            _ints[key] = value;
            Save();
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            if (_strings.TryGetValue(key, out var old) && old == value && !_ints.ContainsKey(key))
            {
                return;
            }
            _ints.Remove(key);
            _strings[key] = value;
            Save();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (_ints.Remove(key) | _strings.Remove(key))
            {
                Save();
            }
        }
    }

    private void Load()
    {
        if (FilePath is null)
        {
            return;
        }
        if (!File.Exists(FilePath))
        {
            Log.Info($"No stored preferences at {FilePath} yet; defaults are used.");
            return;
        }
        try
        {
            var data = JsonSerializer.Deserialize<StoredPreferences>(File.ReadAllBytes(FilePath), s_json)
                       ?? throw new JsonException("The file holds no preferences object.");
            _ints = new Dictionary<string, int>(data.Ints ?? [], StringComparer.Ordinal);
            _strings = new Dictionary<string, string>(data.Strings ?? [], StringComparer.Ordinal);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warning($"The stored preferences at {FilePath} could not be read ({exception.Message}); defaults are used.");
            SetAside(FilePath);
        }
    }

    private static void SetAside(string path)
    {
        try
        {
            File.Move(path, path + ".corrupt", overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The next successful save replaces the unreadable file anyway.
        }
    }

    private void Save()
    {
        if (FilePath is null)
        {
            return;
        }
        var temporary = $"{FilePath}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(new StoredPreferences(_ints, _strings), s_json);
            using (var stream = _openTemporary(temporary))
            {
                stream.Write(bytes);
                if (stream is FileStream file)
                {
                    file.Flush(flushToDisk: true);
                }
            }
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory and goes out with the next successful write.
            Log.Error($"The preferences could not be saved to {FilePath}: {exception.Message}", exception);
            TryDelete(temporary);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"A temporary preferences file could not be removed: {exception.Message}");
        }
    }

    private sealed record StoredPreferences(
        [property: JsonPropertyName("ints")] Dictionary<string, int>? Ints,
        [property: JsonPropertyName("strings")] Dictionary<string, string>? Strings);
}
