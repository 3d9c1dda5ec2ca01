namespace Common;

/// <summary>The single instance of a settings asset type.</summary>
public abstract class SingletonAsset<T> where T : SingletonAsset<T>
{
    private static T? _instance;

    /// <summary>The recorded asset, or the first loaded asset of the type; null when none can be loaded.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance is null || !SettingsAssets.IsLoaded(_instance))
            {
                _instance = SettingsAssets.Find<T>();
            }
            return _instance;
        }
    }
}
