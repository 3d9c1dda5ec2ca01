/*
 * Selects how a sprite fills; None is a cleared DrawCommand's value.
 */
namespace Platform.Rendering;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}
