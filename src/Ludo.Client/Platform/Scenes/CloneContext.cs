/*
 * Redirects references inside a copied object tree so that they point at the copies, not at the
 * originals. Add records an original with its copy; RemapFields then walks the fields of a copied
 * Behaviour and passes each value through MapValue. An object missing from the map is returned as
 * it is, so pairs must be recorded before fields are remapped, or references stay on the original.
 * The field lists found by reflection are cached per type and shared by all instances.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Scenes;

/// <summary>Maps the objects and components of an instantiated tree to their copies.</summary>
public sealed class CloneContext
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied tree, else the original.</summary>
    public T Map<T>(T original) where T : class =>
        _map.TryGetValue(original, out var copy) ? (T)copy : original;

    internal void Add(object original, object copy) => _map[original] = copy;

    internal void RemapFields(Behaviour copy)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null)
            {
                continue;
            }
            var mapped = MapValue(value);
            if (!ReferenceEquals(mapped, value))
            {
                field.SetValue(copy, mapped);
            }
        }
    }

    private object MapValue(object value)
    {
        switch (value)
        {
            case SceneObject or Behaviour:
                return Map(value);
            // Transforms are found through their owner, so only the owner needs an entry in the
            // map.
            case Transform transform:
                return Map(transform.Owner).Transform;
            case IDeepCloneable cloneable:
                return cloneable.CloneFor(this);
            // The copy gets its own array even when no element changes, so later writes do not
            // reach the original's. With A inside the tree and B outside, [A, null, B] becomes
            // [copy of A, null, B].
            case Array array when IsSceneReference(array.GetType().GetElementType()!):
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    if (copy.GetValue(i) is { } item)
                    {
                        copy.SetValue(MapValue(item), i);
                    }
                }
                return copy;
            case IList list when value.GetType().IsGenericType
                                 && value.GetType().GetGenericTypeDefinition() == typeof(List<>)
                                 && IsSceneReference(value.GetType().GetGenericArguments()[0]):
                var mappedList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    // Nulls are kept so that items hold their index.
                    mappedList.Add(item is null ? null : MapValue(item));
                }
                return mappedList;
            default:
                // Anything else stays shared between original and copy, such as a list of plain
                // objects.
                return value;
        }
    }

    private static bool IsSceneReference(Type type) =>
        typeof(SceneObject).IsAssignableFrom(type) || typeof(Behaviour).IsAssignableFrom(type)
                                                  || type == typeof(Transform) || typeof(IDeepCloneable).IsAssignableFrom(type);

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection on a derived type leaves out the private fields of its base classes, so each
        // level below Behaviour is read on its own.
        for (var current = t; current is not null && current != typeof(Behaviour); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.FieldType.IsValueType && field.FieldType != typeof(string))
                {
                    fields.Add(field);
                }
            }
        }
        return [.. fields];
    });
}
