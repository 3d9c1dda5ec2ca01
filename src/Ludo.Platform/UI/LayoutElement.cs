using Platform.Scenes;

namespace Platform.UI;

/// <summary>Tells a layout group the size a child wants, or to leave it out.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>Wanted width; 0 or less uses the child's own width.</summary>
    public float PreferredWidth { get; set; }

    public float PreferredHeight { get; set; }

    public bool IgnoreLayout { get; set; }
}
