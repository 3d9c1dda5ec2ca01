/*
 * Gives the component copies of an instantiated tree references of their own. Every original and
 * its copy must be registered through Add before RemapFields runs, because Map returns the
 * original for whatever it does not know. RemapFields takes the fields that FieldsOf lists for the
 * copy's type and stores what MapValue makes of each value. The field lists are shared by all
 * contexts, while the map belongs to one.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Scenes;

/// <summary>
/// Maps the objects and components of an instantiated tree to their copies. Lists, arrays,
/// dictionaries and sets held by a component are copied too, so that no two copies share one.
/// </summary>
public sealed class CloneContext
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>
    /// Keyed by identity, so a type that overrides Equals cannot make two distinct originals share
    /// an entry.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied tree, else the original.</summary>
    public T Map<T>(T original) where T : class =>
        _map.TryGetValue(original, out var copy) ? (T)copy : original;

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>
    /// The copy arrives holding the same references as its original; a field is written back only
    /// when mapping produced a different object.
    /// </summary>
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
            case Transform transform:
                // A transform is found through its owner: the owner is mapped, then its copy's
                // transform is taken.
                return Map(transform.Owner).Transform;
            case IDeepCloneable cloneable:
                return cloneable.CloneFor(this);
            case Array array:
                var copy = (Array)array.Clone();
                // Value-type elements were already duplicated by Clone; only references need
                // mapping, one by one, and null slots stay null.
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < copy.Length; i++)
                    {
                        if (copy.GetValue(i) is { } item)
                        {
                            copy.SetValue(MapValue(item), i);
                        }
                    }
                }
                return copy;
            case IList list when IsGeneric(value, typeof(List<>)):
                // Elements go back through MapValue, so a list of lists is copied at both levels.
                // Collections are not entered in the map: two fields holding the same list end up
                // with two separate copies.
                var mappedList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    mappedList.Add(item is null ? null : MapValue(item));
                }
                return mappedList;
            case IEnumerable when IsGeneric(value, typeof(Dictionary<,>)) || IsGeneric(value, typeof(HashSet<>)):
                return CopyCollection(value);
            default:
                return value;
        }
    }

    private static bool IsGeneric(object value, Type definition) =>
        value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == definition;

    // Copied with the same comparer; the entries themselves are shared.
    private static object CopyCollection(object collection)
    {
        var type = collection.GetType();
        var comparer = type.GetProperty("Comparer")!.GetValue(collection);
        var copy = Activator.CreateInstance(type, comparer)!;
        if (copy is IDictionary dictionary)
        {
            foreach (DictionaryEntry entry in (IDictionary)collection)
            {
                dictionary.Add(entry.Key, entry.Value);
            }
            return copy;
        }
        // HashSet offers no non-generic Add, so the method is looked up by reflection.
        var add = type.GetMethod("Add")!;
        foreach (var item in (IEnumerable)collection)
        {
            add.Invoke(copy, [item]);
        }
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Climbs the base types one at a time because GetFields does not return a base type's
        // private fields. Stopping at Behaviour keeps its own state, such as the owning object,
        // out of the remapping.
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
