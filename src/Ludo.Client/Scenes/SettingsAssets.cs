using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Logging;

namespace Common;

/// <summary>
/// The settings assets that ship with the game: one JSON file per asset type in the Settings folder beside
/// the program, named after the type. Loaded on first use and kept until unloaded.
/// </summary>
public static class SettingsAssets
{
    private static readonly JsonSerializerOptions _options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new ColorJsonConverter(), new JsonStringEnumConverter() },
    };

    private static readonly Dictionary<Type, object> _loaded = [];

    /// <summary>The folder the assets are read from; tests point it elsewhere.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Settings");

    /// <summary>The loaded asset of type <typeparamref name="T"/>, loading it first; null when it cannot be read.</summary>
    public static T? Find<T>() where T : class
    {
        if (_loaded.TryGetValue(typeof(T), out var asset))
        {
            return (T)asset;
        }
        var loaded = Read<T>();
        if (loaded is not null)
        {
            _loaded[typeof(T)] = loaded;
        }
        return loaded;
    }

    public static void Unload<T>() => _loaded.Remove(typeof(T));

    public static bool IsLoaded(object asset) => _loaded.TryGetValue(asset.GetType(), out var kept) && ReferenceEquals(kept, asset);

    private static T? Read<T>() where T : class
    {
        var path = Path.Combine(Folder, typeof(T).Name + ".json");
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), _options);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"The settings asset {path} could not be read: {error.Message}");
            return null;
        }
    }
}
