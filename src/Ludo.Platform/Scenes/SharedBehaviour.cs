namespace Platform.Scenes;

/// <summary>
/// A behaviour whose latest awake instance its engine keeps as the shared one of the type (an overlay
/// such as a toast), until that instance is destroyed. Each engine, and so each test, has its own.
/// </summary>
public abstract class SharedBehaviour<T> : Behaviour where T : SharedBehaviour<T>
{
    /// <summary>The instance woken last in the current engine, or null when it is gone.</summary>
    public static T? Instance => Engine.Current?.GetShared<T>();

    // Sealed so that a derived type cannot drop the registration by forgetting a base call.
    protected sealed override void Awake() => Engine.SetShared((T)this);

    protected sealed override void OnDestroy()
    {
        // A newer instance may have taken the place; it stays.
        if (Engine.GetShared<T>() == this)
        {
            Engine.SetShared<T>(null);
        }
    }
}
