/*
 * Walks the scene tree in draw order to answer pointer hits and to list focusable components.
 * Raycast and CollectFocusables both fill the shared roots buffer through
 * SceneRenderer.SortedRoots, then recurse from parent to children. Visit carries geometry and clip
 * down the tree, while Collect looks only at active state and CanFocus. Later visits overwrite
 * earlier hits, which makes the topmost graphic win.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Input;

/// <summary>
/// Finds what the pointer hits, following draw order: of all raycast-target graphics under the point
/// the one drawn last (on top) wins. Inactive objects, subtrees of canvas groups that do not block
/// raycasts and points outside a mask are passed over; transparent graphics still count.
/// </summary>
internal sealed class SceneRaycaster(Engine engine)
{
    /// <summary>
    /// Reused between calls and passed by ref so SortedRoots can replace it; the used slots are
    /// cleared afterwards so the buffer keeps no scene object alive.
    /// </summary>
    private SceneObject[] _roots = new SceneObject[16];

    public Graphic? Raycast(Vector2 point, List<Graphic>? all = null)
    {
        Graphic? top = null;
        var count = SceneRenderer.SortedRoots(engine.Roots, ref _roots);
        var canvas = NodeGeometry.Canvas(engine.CanvasSize);
        for (var i = 0; i < count; i++)
        {
            Visit(_roots[i], canvas, point, false, default, ref top, all);
        }
        Array.Clear(_roots, 0, count);
        // Turns draw order into topmost first; it reverses the whole list, so the caller passes an
        // empty one.
        all?.Reverse();
        return top;
    }

    /// <summary>Focusable components in draw order, for moving the focus with Tab.</summary>
    public void CollectFocusables(List<Behaviour> results)
    {
        var count = SceneRenderer.SortedRoots(engine.Roots, ref _roots);
        for (var i = 0; i < count; i++)
        {
            Collect(_roots[i], results);
        }
        Array.Clear(_roots, 0, count);

        static void Collect(SceneObject node, List<Behaviour> results)
        {
            if (!node.ActiveInHierarchy)
            {
                return;
            }
            foreach (var component in node.Components)
            {
                if (component is IFocusable { CanFocus: true } && component.IsActiveAndEnabled)
                {
                    results.Add(component);
                }
            }
            foreach (var child in node.Children)
            {
                Collect(child, results);
            }
        }
    }

    private static void Visit(SceneObject node, in NodeGeometry parent, Vector2 point, bool hasClip, ClipRect clip,
        ref Graphic? top, List<Graphic>? all)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }
        var geometry = parent.Child(node.Transform);
        var components = node.Components;
        // Runs ahead of the hit test so that a group or mask affects graphics on its own object
        // whatever the component order.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }:
                    return;
                case RectMask { IsActiveAndEnabled: true }:
                    var bounds = geometry.Bounds();
                    // The clip is a by-value parameter, so narrowing it reaches this object and
                    // its subtree but not its siblings.
                    clip = hasClip ? clip.Intersect(bounds) : bounds;
                    hasClip = true;
                    break;
            }
        }
        if (hasClip && !clip.Contains(point))
        {
            return;
        }
        for (var i = 0; i < components.Count; i++)
        {
            // A miss here doesn't stop the descent, so a child reaching past its parent's bounds
            // can still be hit.
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic && geometry.Contains(point))
            {
                top = graphic;
                all?.Add(graphic);
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], geometry, point, hasClip, clip, ref top, all);
        }
    }
}
