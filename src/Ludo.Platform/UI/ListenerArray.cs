namespace Platform.UI;

/// <summary>
/// The listener lists of the widget events: arrays that are replaced, never changed, so an invocation
/// walks the array it started with (a listener added or removed meanwhile counts from the next one)
/// and clicking copies nothing.
/// </summary>
internal static class ListenerArray
{
    public static T[] With<T>(T[] listeners, T listener)
        where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(listener);
        return [.. listeners, listener];
    }

    /// <summary>The listeners without the first one equal to <paramref name="listener"/>; the same array when there is none.</summary>
    public static T[] Without<T>(T[] listeners, T listener)
        where T : Delegate
    {
        var index = Array.IndexOf(listeners, listener);
        if (index < 0)
        {
            return listeners;
        }
        var kept = new T[listeners.Length - 1];
        Array.Copy(listeners, kept, index);
        Array.Copy(listeners, index + 1, kept, index, kept.Length - index);
        return kept;
    }
}
