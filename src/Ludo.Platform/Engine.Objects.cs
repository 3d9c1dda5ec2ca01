/*
 * Searches, copies and destroys objects in the tree below the engine's roots. Destroy only marks
 * and queues its target; ProcessDestroys later carries out the queue through DestroyNow and
 * DestroyComponentNow, while Shutdown and DestroySceneRoots call DestroyNow directly. Instantiate
 * copies a whole tree first, then redirects references, then tells the copies, all with activation
 * held back so that Awake sees finished objects.
 */
using Platform.Scenes;

namespace Platform;

// Finding, copying and destroying scene objects.
public sealed partial class Engine
{
    /// <summary>
    /// Searches depth first, a parent before its children, and returns the first match. An inactive
    /// object ends the search of its branch, so neither it nor anything below it is found.
    /// </summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (FindIn(root, name) is { } found)
            {
                return found;
            }
        }
        return null;

        static SceneObject? FindIn(SceneObject node, string name)
        {
            if (!node.ActiveInHierarchy)
            {
                return null;
            }
            if (node.Name == name)
            {
                return node;
            }
            foreach (var child in node.Children)
            {
                if (FindIn(child, name) is { } found)
                {
                    return found;
                }
            }
            return null;
        }
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in _roots)
        {
            Collect(root, results, includeInactive);
        }
        return results;

        static void Collect(SceneObject node, List<T> results, bool includeInactive)
        {
            // Leaving out an inactive object leaves out its whole subtree too, whose objects
            // cannot be active in the hierarchy.
            if (node.IsDestroyed || (!includeInactive && !node.ActiveInHierarchy))
            {
                return;
            }
            node.GetComponents(results);
            foreach (var child in node.Children)
            {
                Collect(child, results, includeInactive);
            }
        }
    }

    /// <summary>Destroys at the end of the frame; asked between frames, at the end of the next one.</summary>
    public void Destroy(SceneObject target)
    {
        // The pending mark keeps a target asked for twice from being queued twice.
        if (target.IsDestroyed || target.IsDestroyPending)
        {
            return;
        }
        target.IsDestroyPending = true;
        _pendingObjects.Add(target);
    }

    public void Destroy(Behaviour component)
    {
        if (component.IsDestroyed || component.IsDestroyPending)
        {
            return;
        }
        component.IsDestroyPending = true;
        _pendingComponents.Add(component);
    }

    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"The object \"{original.Name}\" was destroyed.", nameof(original));
        }
        if (parent is { IsTemplate: true })
        {
            throw new ArgumentException("Copies are made below live objects only.", nameof(parent));
        }
        // Without the scope a copy could wake while its fields still point into the original. If a
        // caller holds a scope as well, waking waits for that one to end.
        using (DeferActivation())
        {
            var context = new CloneContext();
            var copies = new List<Behaviour>();
            var root = CopyTree(original, parent, context, copies);
            // Needs the complete tree, since a field may refer to an object or component that is
            // copied later than its holder.
            foreach (var copy in copies)
            {
                context.RemapFields(copy);
            }
            // Runs after the fields of the whole copy are remapped and before Awake; AudioSource
            // uses it to drop the voice carried over from the original.
            foreach (var copy in copies)
            {
                try
                {
                    copy.InvokeOnCloned(context);
                }
                catch (Exception exception)
                {
                    LogFailure(copy, "OnCloned", exception);
                }
            }
            return root;
        }
    }

    /// <summary>Destroys every root that is not kept across scenes, at once.</summary>
    /// <summary>
    /// Ends the engine: the quit notice, then every object, kept ones too, destroyed at once. Their
    /// OnDestroy handlers let go of what they hooked into state that outlives the engine (a scene's
    /// systems collect on process-wide contexts, and would otherwise hold every entity those make).
    /// </summary>
    public void Shutdown()
    {
        Quit();
        var previousContext = SynchronizationContext.Current;
        // Code awaiting inside an OnDestroy handler captures the engine's main-thread context, not
        // that of whoever called Shutdown.
        SynchronizationContext.SetSynchronizationContext(MainThread.SynchronizationContext);
        try
        {
            for (var i = _roots.Count - 1; i >= 0; i--)
            {
                // A handler may remove further roots, so the index can lie past the end by now;
                // with three roots gone to one, index 1 is skipped.
                if (i < _roots.Count)
                {
                    DestroyNow(_roots[i]);
                }
            }
            // Carries out what the handlers queued through Destroy, as well as requests left from
            // before.
            ProcessDestroys();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    internal void DestroySceneRoots()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            // Goes backwards with the same bounds check as Shutdown, but leaves roots that are
            // kept across scenes.
            if (i < _roots.Count && !_roots[i].IsKeptAcrossScenes)
            {
                DestroyNow(_roots[i]);
            }
        }
    }

    private void ProcessDestroys()
    {
        // Destroys asked for by OnDestroy handlers are carried out in the same pass.
        for (var i = 0; i < _pendingComponents.Count; i++)
        {
            DestroyComponentNow(_pendingComponents[i]);
        }
        _pendingComponents.Clear();
        for (var i = 0; i < _pendingObjects.Count; i++)
        {
            DestroyNow(_pendingObjects[i]);
        }
        _pendingObjects.Clear();
    }

    private void DestroyNow(SceneObject node)
    {
        // A queued object may already have gone along with its parent.
        if (node.IsDestroyed)
        {
            return;
        }
        // Children go first, so their handlers run while the parent's components still exist.
        DestroyChildrenNow(node);
        node.ActiveInHierarchy = false;
        var components = node.MutableComponents;
        // Disables the object's components before the first OnDestroy, so OnDisable handlers can
        // still use their neighbours.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].IsEnabledInScene)
            {
                Disable(components[i]);
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // A component that never woke gets no OnDestroy, but is marked destroyed below all the
            // same.
            if (component.IsAwake && !component.IsDestroyed)
            {
                try
                {
                    component.InvokeOnDestroy();
                }
                catch (Exception exception)
                {
                    LogFailure(component, "OnDestroy", exception);
                }
            }
            component.IsDestroyed = true;
        }
        // Children an OnDestroy handler made on its way out go as well.
        DestroyChildrenNow(node);
        node.IsDestroyed = true;
        node.DetachForDestroy();
    }

    private void DestroyChildrenNow(SceneObject node)
    {
        var children = node.MutableChildren;
        while (children.Count > 0)
        {
            // Takes the last child anew each turn, because destroying one may remove or add
            // others. A child already marked destroyed is dropped from the list here, as
            // DestroyNow would return at once and the loop would not end.
            var last = children[^1];
            if (last.IsDestroyed)
            {
                children.RemoveAt(children.Count - 1);
                continue;
            }
            DestroyNow(last);
        }
    }

    private void DestroyComponentNow(Behaviour component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        if (component.IsEnabledInScene)
        {
            Disable(component);
        }
        if (component.IsAwake)
        {
            try
            {
                component.InvokeOnDestroy();
            }
            catch (Exception exception)
            {
                LogFailure(component, "OnDestroy", exception);
            }
        }
        component.IsDestroyed = true;
        // Here the object lives on, so the component has to leave its list; DestroyNow gives up
        // the whole object instead.
        component.SceneObject.MutableComponents.Remove(component);
    }

    /// <summary>
    /// Copies a parent before its children and appends components in that order, which is also the
    /// order of the later OnCloned calls. The context records which copy belongs to which original,
    /// for RemapFields.
    /// </summary>
    private SceneObject CopyTree(SceneObject original, SceneObject? parent, CloneContext context, List<Behaviour> copies)
    {
        var copy = SceneObject.CreateDetachedCopy(this, original, parent);
        context.Add(original, copy);
        foreach (var component in original.Components)
        {
            // Destroyed components and children are left out of the copy.
            if (component.IsDestroyed)
            {
                continue;
            }
            var componentCopy = component.CloneShallow();
            componentCopy.Attach(copy);
            copy.MutableComponents.Add(componentCopy);
            componentCopy.IsAttached = true;
            context.Add(component, componentCopy);
            copies.Add(componentCopy);
        }
        foreach (var child in original.Children)
        {
            if (!child.IsDestroyed)
            {
                CopyTree(child, copy, context, copies);
            }
        }
        return copy;
    }
}
