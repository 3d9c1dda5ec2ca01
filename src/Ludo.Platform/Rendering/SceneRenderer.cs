/*
 * Turns the live scene tree into a flat list of draw commands. Build empties the list, has
 * SortedRoots order the roots in a reused buffer, and starts Visit on each one with the canvas
 * geometry, full opacity and no clip. Visit then recurses, passing opacity and clip down by value,
 * so a group or mask affects its own subtree and not its siblings.
 */
using Platform.Scenes;
using Platform.UI;

namespace Platform.Rendering;

/// <summary>Walks the live tree in draw order (roots by sorting order, parents before children,
/// siblings in order) and collects each graphic's commands.</summary>
internal sealed class SceneRenderer(Engine engine)
{
    private SceneObject[] _roots = new SceneObject[16];

    public void Build(DrawList list)
    {
        list.Clear();
        var count = SortedRoots(engine.Roots, ref _roots);
        var canvas = NodeGeometry.Canvas(engine.CanvasSize);
        for (var i = 0; i < count; i++)
        {
            Visit(_roots[i], canvas, 1f, false, default, list);
        }
        // The buffer outlives the call, so its used slots are emptied to avoid keeping removed
        // roots in memory.
        Array.Clear(_roots, 0, count);
    }

    /// <summary>Copies the roots into <paramref name="buffer"/>, stably ordered by sorting order.</summary>
    internal static int SortedRoots(IReadOnlyList<SceneObject> roots, ref SceneObject[] buffer)
    {
        var count = roots.Count;
        if (buffer.Length < count)
        {
            buffer = new SceneObject[Math.Max(count, buffer.Length * 2)];
        }
        for (var i = 0; i < count; i++)
        {
            var root = roots[i];
            var j = i - 1;
            // Insertion sort; the strict comparison leaves equal roots in their given order.
            // Orders 2, 0, 2 become 0, first 2, second 2.
            while (j >= 0 && buffer[j].SortingOrder > root.SortingOrder)
            {
                buffer[j + 1] = buffer[j];
                j--;
            }
            buffer[j + 1] = root;
        }
        return count;
    }

    private static void Visit(SceneObject node, in NodeGeometry parent, float alpha, bool hasClip, ClipRect clip, DrawList list)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }
        var geometry = parent.Child(node.Transform);
        var components = node.Components;
        // Groups and masks are gathered in a pass of their own, so they apply to this object's
        // graphics wherever they stand in the component list. Opacity multiplies: 0.5 under a
        // parent's 0.5 gives 0.25.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha *= group.Alpha;
                    break;
                case RectMask { IsActiveAndEnabled: true }:
                    var bounds = geometry.Bounds();
                    clip = hasClip ? clip.Intersect(bounds) : bounds;
                    hasClip = true;
                    break;
            }
        }
        // A fully transparent subtree draws nothing; it can still be hit (see the raycaster).
        if (alpha <= 0f)
        {
            return;
        }
        var context = new GraphicContext(geometry, alpha, hasClip, clip);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                graphic.Populate(list, context);
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], geometry, alpha, hasClip, clip, list);
        }
    }
}
