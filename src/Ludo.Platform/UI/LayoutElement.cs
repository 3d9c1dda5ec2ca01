using Platform.Scenes;

namespace Platform.UI;

/// <summary>Tells a layout group the size a child wants, or to leave it out.</summary>
public sealed class LayoutElement : Behaviour
{
    private float _preferredWidth;
    private float _preferredHeight;
    private bool _ignoreLayout;

    /// <summary>Wanted width; 0 or less uses the child's own width.</summary>
    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    protected override void OnEnable() => TellParent();

    protected override void OnDisable() => TellParent();

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            TellParent();
        }
    }

    // The group that places this object reads these values; the object's own layout does not.
    private void TellParent() => SceneObject?.Parent?.NotifyRectsChanged();
}
