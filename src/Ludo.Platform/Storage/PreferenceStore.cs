using System.Text.Json;
using System.Text.Json.Serialization;
using Ludo.Protocol;
using Platform.Logging;

namespace Platform.Storage;

/// <summary>
/// The player's stored choices: int and string values by key, kept in one file. Every change is
/// written at once, atomically (a temporary file in the same folder, flushed, then renamed over the
/// old one), so a crash leaves either the old or the new file, never a partial one. A missing file
/// gives the defaults; an unreadable or corrupt one gives the defaults and one warning, and is set
/// aside as "*.corrupt" so the next write does not destroy the evidence. A folder that cannot hold the
/// file gives a store in memory and one warning that the choices will not be kept.
/// </summary>
/// <remarks>
/// Two copies of the game may run at once on one file. A write therefore reads the file again and puts
/// only this copy's unsaved changes over it, so neither copy undoes what the other stored.
/// </remarks>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private const string NotKept = "choices made while the game runs will not be kept";

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    private readonly Lock _lock = new();
    private readonly Func<string, Stream> _openTemporary;
    private readonly Dictionary<string, object?> _unsaved = new(StringComparer.Ordinal);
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
        FilePath = folder is null ? null : UsableFile(folder);
        Load();
    }

    /// <summary>The file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>A store that is never written to disk (headless runs of game code).</summary>
    public static PreferenceStore InMemory() => new(null, static _ => Stream.Null);

    /// <summary>
    /// The desktop player's store, in the user's local application data ("ludo"); in memory, with one
    /// warning, when the system names no such folder.
    /// </summary>
    public static PreferenceStore ForUser()
    {
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(data))
        {
            Log.Warning($"No folder for the player's data is known (HOME is not set); {NotKept}.");
            return InMemory();
        }
        return new PreferenceStore(Path.Combine(data, "ludo"));
    }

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
            Apply(_ints, _strings, key, value);
            _unsaved[key] = value;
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
            Apply(_ints, _strings, key, value);
            _unsaved[key] = value;
            Save();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (_ints.Remove(key) | _strings.Remove(key))
            {
                _unsaved[key] = null;
                Save();
            }
        }
    }

    /// <summary>Sets (an int or a string) or, for null, deletes one key; a key holds one kind at a time.</summary>
    private static void Apply(Dictionary<string, int> ints, Dictionary<string, string> strings, string key, object? value)
    {
        ints.Remove(key);
        strings.Remove(key);
        switch (value)
        {
            case int number:
                ints[key] = number;
                break;
            case string text:
                strings[key] = text;
                break;
        }
    }

    /// <summary>The file in <paramref name="folder"/>, or null (with one warning) when nothing can be kept there.</summary>
    private static string? UsableFile(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            using (File.Create(Path.Combine(folder, $".write-check-{Guid.NewGuid():N}"), 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The preferences folder {LogText.Escape(folder)} cannot be written ({exception.Message}); {NotKept}.");
            return null;
        }
        if (Directory.Exists(path))
        {
            Log.Warning($"{LogText.Escape(path)} is a folder where the preferences file should be; {NotKept}.");
            return null;
        }
        return path;
    }

    private void Load()
    {
        if (FilePath is null)
        {
            return;
        }
        try
        {
            if (Read(FilePath) is not { } stored)
            {
                Log.Info($"No stored preferences at {LogText.Escape(FilePath)} yet; defaults are used.");
                return;
            }
            (_ints, _strings) = stored;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warning($"The stored preferences at {LogText.Escape(FilePath)} could not be read ({exception.Message}); defaults are used.");
            SetAside(FilePath);
        }
    }

    /// <summary>The values in the file, or null when there is none.</summary>
    private static (Dictionary<string, int> Ints, Dictionary<string, string> Strings)? Read(string path)
    {
        if (PreferenceFileReader.Read(path) is not { } bytes)
        {
            return null;
        }
        var data = JsonSerializer.Deserialize<StoredPreferences>(bytes, s_json)
                   ?? throw new JsonException("The file holds no preferences object.");
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in data.Strings ?? [])
        {
            // A text value that is null was never written by the game; the key is as good as unset.
            if (value is not null)
            {
                strings[key] = value;
            }
        }
        return (new Dictionary<string, int>(data.Ints ?? [], StringComparer.Ordinal), strings);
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
            var (ints, strings) = LatestOnDisk();
            foreach (var (key, value) in _unsaved)
            {
                Apply(ints, strings, key, value);
            }
            var bytes = JsonSerializer.SerializeToUtf8Bytes(new StoredPreferences(ints, strings.ToDictionary(p => p.Key, string? (p) => p.Value, StringComparer.Ordinal)), s_json);
            using (var stream = _openTemporary(temporary))
            {
                stream.Write(bytes);
                if (stream is FileStream file)
                {
                    file.Flush(flushToDisk: true);
                }
            }
            File.Move(temporary, FilePath, overwrite: true);
            (_ints, _strings) = (ints, strings);
            _unsaved.Clear();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory and goes out with the next successful write.
            Log.Error($"The preferences could not be saved to {LogText.Escape(FilePath)}: {exception.Message}", exception);
            TryDelete(temporary);
        }
    }

    /// <summary>The file as another copy of the game may have left it; this copy's values when it cannot be read.</summary>
    private (Dictionary<string, int> Ints, Dictionary<string, string> Strings) LatestOnDisk()
    {
        try
        {
            if (Read(FilePath!) is { } stored)
            {
                return stored;
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warning($"The stored preferences at {LogText.Escape(FilePath)} could not be read before writing ({exception.Message}); this copy's values replace them.");
        }
        return (new Dictionary<string, int>(_ints, StringComparer.Ordinal), new Dictionary<string, string>(_strings, StringComparer.Ordinal));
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
        [property: JsonPropertyName("strings")] Dictionary<string, string?>? Strings);
}
