/*
 * Keeps component lifecycle in step with the active flags of the object tree. ApplyActivation
 * walks a tree downwards, recomputes ActiveInHierarchy and hands components to RefreshComponent,
 * which calls Awake once and then OnEnable or OnDisable as needed. While a DeferActivation scope
 * is open only the flags change; closing the outermost scope walks the roots and makes the calls
 * that were held back. Enabling and disabling also add and remove the component in the update
 * list.
 */
using Platform.Scenes;

namespace Platform;

// Waking, enabling and disabling components as objects become active or inactive.
public sealed partial class Engine
{
    /// <summary>
    /// Holds back Awake and OnEnable of everything created or activated until the returned scope ends,
    /// so that a builder can set fields after AddComponent; scene builds and instantiation do this.
    /// </summary>
    public IDisposable DeferActivation()
    {
        // A counter rather than a flag, so scopes can nest: with two open, closing the inner one
        // leaves 1 and activates nothing.
        _activationSuspended++;
        return new ActivationScope(this);
    }

    /// <summary>Brings the active-in-hierarchy flags of <paramref name="node"/>'s tree, and its components'
    /// lifecycle, in line with the active flags.</summary>
    internal void RefreshActivation(SceneObject node)
    {
        // An object without a parent counts as having an active one, unless it is a template.
        var parentActive = node.Parent?.ActiveInHierarchy ?? !node.IsTemplate;
        ApplyActivation(node, parentActive);
    }

    internal void RefreshComponent(Behaviour component)
    {
        if (_activationSuspended > 0 || component.IsDestroyed)
        {
            return;
        }
        var node = component.SceneObject;
        if (node.ActiveInHierarchy)
        {
            if (!component.IsAwake)
            {
                // Set before the call, so a refresh triggered from inside Awake, or a throwing
                // Awake, does not lead to a second one.
                component.IsAwake = true;
                try
                {
                    component.InvokeAwake();
                }
                catch (Exception exception)
                {
                    LogFailure(component, "Awake", exception);
                }
                // Awake may have destroyed the component or switched its object off; OnEnable must
                // not follow then.
                if (component.IsDestroyed || !node.ActiveInHierarchy)
                {
                    return;
                }
            }
            if (component.Enabled && !component.IsEnabledInScene)
            {
                // Flag and update slot come before OnEnable, so a handler that disables the
                // component again finds both to undo.
                component.IsEnabledInScene = true;
                AddUpdatable(component);
                try
                {
                    component.InvokeOnEnable();
                }
                catch (Exception exception)
                {
                    LogFailure(component, "OnEnable", exception);
                }
                return;
            }
            if (component.Enabled || !component.IsEnabledInScene)
            {
                return;
            }
        }
        else if (!component.IsEnabledInScene)
        {
            return;
        }
        // Reached only by a component still enabled in the scene whose own switch is off or whose
        // object is inactive.
        Disable(component);
    }

    private void ApplyActivation(SceneObject node, bool parentActive)
    {
        var active = parentActive && node.ActiveSelf && !node.IsDestroyed && !node.IsTemplate;
        if (active != node.ActiveInHierarchy)
        {
            node.ActiveInHierarchy = active;
            node.Parent?.NotifyRectsChanged();
        }
        if (_activationSuspended == 0)
        {
            var components = node.MutableComponents;
            for (var i = 0; i < components.Count; i++)
            {
                RefreshComponent(components[i]);
            }
        }
        var children = node.MutableChildren;
        for (var i = 0; i < children.Count; i++)
        {
            // Reads the flag again instead of using the local, because a handler above may have
            // deactivated this object meanwhile.
            ApplyActivation(children[i], node.ActiveInHierarchy);
        }
    }

    private void ResumeActivation()
    {
        if (--_activationSuspended > 0)
        {
            return;
        }
        for (var i = 0; i < _roots.Count; i++)
        {
            ApplyActivation(_roots[i], parentActive: true);
        }
    }

    private void Disable(Behaviour component)
    {
        component.IsEnabledInScene = false;
        RemoveUpdatable(component);
        try
        {
            component.InvokeOnDisable();
        }
        catch (Exception exception)
        {
            LogFailure(component, "OnDisable", exception);
        }
    }

    private void AddUpdatable(Behaviour component)
    {
        component.UpdateSlot = _updatables.Count;
        _updatables.Add(component);
    }

    private void RemoveUpdatable(Behaviour component)
    {
        if (component.UpdateSlot >= 0)
        {
            // Leaves a hole instead of removing the entry: RunUpdates may be walking the list, and
            // other components' slots are indexes into it.
            _updatables[component.UpdateSlot] = null;
            component.UpdateSlot = -1;
            _updatablesHaveHoles = true;
        }
    }

    private sealed class ActivationScope(Engine engine) : IDisposable
    {
        /// <summary>
        /// Guards against a second Dispose, which would lower the counter for a scope that is still
        /// open.
        /// </summary>
        private bool _disposed;

        public void Dispose()
        {
            if (!_disposed)
            {
                _disposed = true;
                engine.ResumeActivation();
            }
        }
    }
}
