using System.ComponentModel;
using System.Reflection;
using Platform.Scenes;

namespace Common;

/// <summary>Small helpers used across the game.</summary>
public static class Extensions
{
    /// <summary>A uniformly drawn element of <paramref name="source"/>; a fresh generator per call.</summary>
    public static T Random<T>(this IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var items = source.ToList();
        if (items.Count == 0)
        {
            throw new InvalidOperationException("Cannot draw a random element from an empty sequence.");
        }
        return items[new Random().Next(items.Count)];
    }

    /// <summary>
    /// Walks the sequence once and keeps the first element, replacing it by a later one whenever
    /// <paramref name="predicate"/>(later key, kept key) is true. Null elements and null keys are skipped.
    /// </summary>
    public static TSource? ArgBy<TSource, TKey>(
        this IEnumerable<TSource> source,
        Func<TSource, TKey> keySelector,
        Func<(TKey Current, TKey Kept), bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(keySelector);
        ArgumentNullException.ThrowIfNull(predicate);

        var hasKept = false;
        TSource? kept = default;
        TKey? keptKey = default;
        foreach (var item in source)
        {
            if (item is null)
            {
                continue;
            }
            var key = keySelector(item);
            if (key is null)
            {
                continue;
            }
            if (!hasKept || predicate((key, keptKey!)))
            {
                hasKept = true;
                kept = item;
                keptKey = key;
            }
        }
        return kept;
    }

    /// <summary>The element with the greatest key; among equal greatest keys the first one wins.</summary>
    public static TSource? MaxBy<TSource, TKey>(
        this IEnumerable<TSource> source,
        Func<TSource, TKey> keySelector,
        IComparer<TKey>? comparer = null)
    {
        comparer ??= Comparer<TKey>.Default;
        return source.ArgBy(keySelector, pair => comparer.Compare(pair.Current, pair.Kept) > 0);
    }

    /// <summary>The text of the member's description attribute; empty when there is none.</summary>
    public static string GetDescription(this Enum enumValue)
    {
        var name = Enum.GetName(enumValue.GetType(), enumValue);
        if (name is null)
        {
            return string.Empty;
        }
        var field = enumValue.GetType().GetField(name, BindingFlags.Public | BindingFlags.Static);
        return field?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? string.Empty;
    }

    /// <summary>The description without its "control." prefix: the short command name.</summary>
    public static string GetName(this Enum enumValue) =>
        enumValue.GetDescription().Replace("control.", string.Empty, StringComparison.Ordinal);

    /// <summary>Destroys every child of <paramref name="container"/>; returns the container.</summary>
    public static SceneObject Clear(this SceneObject container) => ClearWhere(container, static _ => true);

    /// <summary>Destroys the children of <paramref name="container"/> that carry a <typeparamref name="T"/>; returns the container.</summary>
    /// <remarks>A destroyed object goes at the end of the frame; it is hidden at once, so a list rebuilt in
    /// the same frame never shows the old entries beside the new ones.</remarks>
    public static SceneObject Clear<T>(this SceneObject container) where T : class =>
        ClearWhere(container, static child => child.GetComponent<T>() is not null);

    private static SceneObject ClearWhere(SceneObject container, Func<SceneObject, bool> doomed)
    {
        ArgumentNullException.ThrowIfNull(container);
        foreach (var child in container.Children.ToArray())
        {
            if (doomed(child))
            {
                child.SetActive(false);
                SceneObject.Destroy(child);
            }
        }
        return container;
    }
}
