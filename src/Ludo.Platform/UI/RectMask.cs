using Platform.Scenes;

namespace Platform.UI;

/// <summary>Clips everything below to this object's rectangle, for drawing and for pointer hits.</summary>
public sealed class RectMask : Behaviour
{
}
