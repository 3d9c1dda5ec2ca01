using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The UI layer's layout pass of one engine: once a frame, after the animation step, it arranges the
/// enabled layout groups that are marked, deepest first.
/// </summary>
internal sealed class LayoutScheduler
{
    private readonly List<LayoutGroup> _groups = [];
    private readonly List<int> _depths = [];
    private bool _anyDirty;

    private LayoutScheduler()
    {
    }

    public static LayoutScheduler Of(Engine engine)
    {
        if (engine.GetShared<LayoutScheduler>() is { } scheduler)
        {
            return scheduler;
        }
        var created = new LayoutScheduler();
        engine.SetShared(created);
        engine.AddLateFrameStep(created.Run);
        return created;
    }

    public void Add(LayoutGroup group)
    {
        _groups.Add(group);
        _anyDirty = true;
    }

    public void Remove(LayoutGroup group) => _groups.Remove(group);

    public void MarkDirty() => _anyDirty = true;

    private void Run()
    {
        if (!_anyDirty)
        {
            return;
        }
        // Cleared first: a group marked while the pass runs (a nested one its parent resized) waits for the next frame.
        _anyDirty = false;
        SortDeepestFirst();
        for (var i = 0; i < _groups.Count; i++)
        {
            if (_groups[i] is { IsDirty: true, IsActiveAndEnabled: true } group)
            {
                group.Rearrange();
            }
        }
    }

    // Insertion sort: the order rarely changes between passes, so this is one look at each group.
    private void SortDeepestFirst()
    {
        _depths.Clear();
        for (var i = 0; i < _groups.Count; i++)
        {
            _depths.Add(Depth(_groups[i].SceneObject));
        }
        for (var i = 1; i < _groups.Count; i++)
        {
            var group = _groups[i];
            var depth = _depths[i];
            var j = i - 1;
            while (j >= 0 && _depths[j] < depth)
            {
                _groups[j + 1] = _groups[j];
                _depths[j + 1] = _depths[j];
                j--;
            }
            _groups[j + 1] = group;
            _depths[j + 1] = depth;
        }
    }

    private static int Depth(SceneObject node)
    {
        var depth = 0;
        for (var parent = node.Parent; parent is not null; parent = parent.Parent)
        {
            depth++;
        }
        return depth;
    }
}
