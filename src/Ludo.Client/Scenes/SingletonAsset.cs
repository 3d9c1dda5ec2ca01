namespace Common;

/// <summary>The single instance of a settings asset type.</summary>
public abstract class SingletonAsset<T> where T : SingletonAsset<T>
{
    private static T? s_instance;

    /// <summary>The recorded asset, or the first loaded asset of the type; null when none can be loaded.</summary>
    public static T? Instance
    {
        get
        {
            if (s_instance is null || !SettingsAssets.IsLoaded(s_instance))
            {
                s_instance = SettingsAssets.Find<T>();
            }
            return s_instance;
        }
    }
}
