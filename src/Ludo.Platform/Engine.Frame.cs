/*
 * Runs component starts and updates, then sprite animation, then registered late steps, each as a
 * separate pass over a list held by the engine. Handlers may change those lists while a pass runs,
 * so updates leave null holes that are closed at the next pass, and animation works from a
 * snapshot. An exception is logged for the item that threw, and the pass goes on with the next.
 */
using Platform.Logging;

namespace Platform;

// The per-frame steps after the main-thread queue: updates, animation, and the late steps of the layers above.
public sealed partial class Engine
{
    private void RunUpdates()
    {
        // Closes the holes left by RemoveUpdatable while keeping the order. Slots must follow the
        // move: [A, null, C] becomes [A, C] and C's UpdateSlot goes from 2 to 1.
        if (_updatablesHaveHoles)
        {
            var kept = 0;
            for (var i = 0; i < _updatables.Count; i++)
            {
                if (_updatables[i] is { } component)
                {
                    component.UpdateSlot = kept;
                    _updatables[kept++] = component;
                }
            }
            _updatables.RemoveRange(kept, _updatables.Count - kept);
            _updatablesHaveHoles = false;
        }
        // Components enabled during this phase are appended past the count and start next frame.
        var count = _updatables.Count;
        // Starts run in a loop of their own, so Start has been tried on the listed components
        // before the first Update.
        for (var i = 0; i < count; i++)
        {
            if (_updatables[i] is { IsStarted: false } component)
            {
                // Set before the call, so a Start that throws is not tried again next frame.
                component.IsStarted = true;
                try
                {
                    component.InvokeStart();
                }
                catch (Exception exception)
                {
                    LogFailure(component, "Start", exception);
                }
            }
        }
        for (var i = 0; i < count; i++)
        {
            if (_updatables[i] is { IsStarted: true } component)
            {
                try
                {
                    component.InvokeUpdate();
                }
                catch (Exception exception)
                {
                    LogFailure(component, "Update", exception);
                }
            }
        }
    }

    private void Animate()
    {
        // A snapshot, because an animator may switch itself off (and leave the list) while it runs.
        var count = _animated.Count;
        if (_animatedSnapshot.Length < count)
        {
            // Grows at least twofold and is reused, so a steady number of animators allocates
            // nothing per frame.
            _animatedSnapshot = new IFrameAnimated[Math.Max(count, _animatedSnapshot.Length * 2)];
        }
        _animated.CopyTo(_animatedSnapshot);
        var dt = Clock.DeltaTime;
        for (var i = 0; i < count; i++)
        {
            try
            {
                _animatedSnapshot[i].Animate(dt);
            }
            catch (Exception exception)
            {
                Log.Error("An animation step failed: " + exception.Message, exception);
            }
        }
        // Lets go of the references, so the reused array does not keep removed animators alive.
        Array.Clear(_animatedSnapshot, 0, count);
    }

    private void RunLateFrameSteps()
    {
        for (var i = 0; i < _lateFrameSteps.Count; i++)
        {
            try
            {
                _lateFrameSteps[i]();
            }
            catch (Exception exception)
            {
                Log.Error("A late frame step failed: " + exception.Message, exception);
            }
        }
    }
}
