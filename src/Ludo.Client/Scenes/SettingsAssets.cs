using System.Text.Json;
using System.Text.Json.Serialization;
using Ludo.Protocol;
using Platform.Logging;

namespace Common;

/// <summary>
/// The settings assets that ship with the game: one JSON file per asset type in the Settings folder beside
/// the program, named after the type. Loaded on first use and kept until unloaded.
/// </summary>
public static class SettingsAssets
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new ColorJsonConverter(), new JsonStringEnumConverter() },
    };

    private static readonly Dictionary<Type, object> s_loaded = [];

    /// <summary>The settings the game is built from; the first is the one it cannot play without.</summary>
    private static readonly (Type Type, bool Required)[] s_assets =
    [
        (typeof(Ludo.LudoCharacterData), true),
        (typeof(Ludo.Sounds), false),
        (typeof(GameConstants), false),
        (typeof(Ludo.Configs), false),
        (typeof(ConnectionConfigs), false),
    ];

    /// <summary>The folder the assets are read from; tests point it elsewhere.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Settings");

    /// <summary>The loaded asset of type <typeparamref name="T"/>, loading it first; null when it cannot be read.</summary>
    public static T? Find<T>() where T : class
    {
        if (s_loaded.TryGetValue(typeof(T), out var asset))
        {
            return (T)asset;
        }
        var loaded = Read<T>();
        if (loaded is not null)
        {
            s_loaded[typeof(T)] = loaded;
        }
        return loaded;
    }

    public static void Unload<T>() => s_loaded.Remove(typeof(T));

    /// <summary>Forgets every loaded asset, so the next use reads the files again.</summary>
    public static void UnloadAll() => s_loaded.Clear();

    /// <summary>
    /// Loads and checks every settings file once, at start, so the player hears of a damaged file in one
    /// message instead of meeting it deep inside a table. A file with no safe default makes the result unusable.
    /// </summary>
    public static SettingsProblems CheckAll()
    {
        var problems = new SettingsProblems();
        foreach (var (type, required) in s_assets)
        {
            s_loaded.Remove(type);
            problems.Begin(type.Name + ".json");
            var before = problems.Lines.Count;
            if (Load(type, problems) is { } asset)
            {
                s_loaded[type] = asset;
            }
            else if (problems.Lines.Count == before && required)
            {
                problems.Fatal("it cannot be read");
            }
            else if (problems.Lines.Count == before)
            {
                problems.Repaired("it cannot be read; the built-in values are used");
            }
        }
        return problems;
    }

    public static bool IsLoaded(object asset) => s_loaded.TryGetValue(asset.GetType(), out var kept) && ReferenceEquals(kept, asset);

    private static T? Read<T>() where T : class
    {
        var problems = new SettingsProblems();
        problems.Begin(typeof(T).Name + ".json");
        var asset = (T?)Load(typeof(T), problems);
        foreach (var line in problems.Lines)
        {
            Log.Warning("Settings: " + line);
        }
        return asset;
    }

    private static object? Load(Type type, SettingsProblems problems)
    {
        var path = Path.Combine(Folder, type.Name + ".json");
        object? asset;
        try
        {
            asset = JsonSerializer.Deserialize(File.ReadAllText(path), type, s_options);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Error($"The settings asset {path} could not be read: {LogText.Escape(error.Message)}");
            return null;
        }
        if (asset is null)
        {
            Log.Error($"The settings asset {path} holds no value.");
            return null;
        }
        var fatalBefore = problems.FatalCount;
        if (asset is ISettingsAsset checkable)
        {
            checkable.Check(problems);
        }
        return problems.FatalCount > fatalBefore ? null : asset;
    }
}
