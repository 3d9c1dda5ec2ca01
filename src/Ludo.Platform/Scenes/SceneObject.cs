namespace Platform.Scenes;

/// <summary>
/// A node of the scene tree: a name, an active flag, a <see cref="Transform"/>, ordered children
/// (their order is the sibling order, which is also the draw order) and components derived from
/// <see cref="Behaviour"/>.
/// </summary>
/// <remarks>
/// A template (<see cref="CreateTemplate"/>) is never live: its components do not run, it is not
/// found, drawn or hit, and it only serves <see cref="Instantiate"/>.
/// </remarks>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Behaviour> _components = [];

    /// <summary>Creates a live object in the current engine, below <paramref name="parent"/> or as a root.</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null)
        : this(parent?.Engine ?? Platform.Engine.RequireCurrent(), name, parent, parent?.IsTemplate ?? false)
    {
    }

    private SceneObject(Engine engine, string name, SceneObject? parent, bool template)
    {
        Engine = engine;
        Name = name;
        IsTemplate = template;
        Transform = new Transform(this);
        if (parent is not null)
        {
            if (parent.Engine != engine)
            {
                throw new ArgumentException("The parent belongs to another engine.", nameof(parent));
            }
            parent.ThrowIfDestroyed();
            Parent = parent;
            parent._children.Add(this);
            parent.NotifyRectsChanged();
        }
        else if (!template)
        {
            engine.AddRoot(this);
        }
        Engine.RefreshActivation(this);
    }

    /// <summary>Creates a template root: a blueprint for <see cref="Instantiate"/> that never runs.</summary>
    public static SceneObject CreateTemplate(string name, Engine? engine = null) =>
        new(engine ?? Platform.Engine.RequireCurrent(), name, null, template: true);

    public Engine Engine { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Behaviour> Components => _components;

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and every ancestor active; false for templates and destroyed objects.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool IsTemplate { get; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool IsKeptAcrossScenes { get; internal set; }

    /// <summary>Draw and hit order of root objects: higher draws later, on top; equal keeps root order.</summary>
    public int SortingOrder { get; set; }

    public int SiblingIndex
    {
        get => Parent is { } parent ? parent._children.IndexOf(this) : Engine.RootIndex(this);
        set
        {
            if (Parent is { } parent)
            {
                Move(parent._children, this, value);
                parent.NotifyRectsChanged();
            }
            else if (!IsTemplate)
            {
                Engine.MoveRoot(this, value);
            }
        }
    }

    public void SetActive(bool active)
    {
        if (IsDestroyed || ActiveSelf == active)
        {
            return;
        }
        ActiveSelf = active;
        Engine.RefreshActivation(this);
    }

    /// <summary>Moves the object below <paramref name="parent"/> (last child) or to the roots.</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        if (parent == Parent)
        {
            return;
        }
        if (parent is not null)
        {
            parent.ThrowIfDestroyed();
            if (parent.IsTemplate != IsTemplate || parent.Engine != Engine)
            {
                throw new ArgumentException("Live objects and templates cannot be mixed in one tree.", nameof(parent));
            }
            for (var ancestor = parent; ancestor is not null; ancestor = ancestor.Parent)
            {
                if (ancestor == this)
                {
                    throw new ArgumentException("An object cannot be moved below itself.", nameof(parent));
                }
            }
        }
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Transform.LossyScale;
        if (Parent is { } old)
        {
            old._children.Remove(this);
            old.NotifyRectsChanged();
        }
        else if (!IsTemplate)
        {
            Engine.RemoveRoot(this);
        }
        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            parent.NotifyRectsChanged();
        }
        else if (!IsTemplate)
        {
            Engine.AddRoot(this);
        }
        if (worldPositionStays)
        {
            var parentScale = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new System.Numerics.Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
            Transform.Rotation = rotation;
            Transform.Position = position;
        }
        Engine.RefreshActivation(this);
    }

    /// <summary>Adds a component; <paramref name="configure"/> runs before its Awake, so fields set
    /// there are in place when the component wakes.</summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Behaviour, new()
    {
        ThrowIfDestroyed();
        var component = new T();
        component.Attach(this);
        configure?.Invoke(component);
        _components.Add(component);
        component.IsAttached = true;
        Engine.RefreshComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of type T on this object or below it (depth first, sibling order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }
        if (GetComponent<T>() is { } own)
        {
            return own;
        }
        foreach (var child in _children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components found, so a caller that asks
    /// on every move can keep one list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);

        static void Collect(SceneObject node, List<T> results, bool includeInactive)
        {
            if (!includeInactive && !node.ActiveInHierarchy && !node.IsTemplate)
            {
                return;
            }
            node.GetComponents(results);
            foreach (var child in node._children)
            {
                Collect(child, results, includeInactive);
            }
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node is not null; node = node.Parent)
        {
            if (node.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first child with this name, or a path of names separated by '/'.</summary>
    public SceneObject? FindChild(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in node._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            node = next;
        }
        return node;
    }

    /// <summary>Destroys the object and everything below it at the end of the current frame.</summary>
    public static void Destroy(SceneObject? target) => target?.Engine.Destroy(target);

    /// <summary>Removes a component at the end of the current frame.</summary>
    public static void Destroy(Behaviour? component) => component?.SceneObject.Engine.Destroy(component);

    /// <summary>A live deep copy of <paramref name="original"/> (a template or a live object) with all of its
    /// components, below <paramref name="parent"/> or as a root.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null) =>
        original.Engine.Instantiate(original, parent);

    /// <summary>Instantiates the object holding <paramref name="component"/> and returns the copy's counterpart.</summary>
    public static T Instantiate<T>(T component, SceneObject? parent = null) where T : Behaviour
    {
        var copy = component.SceneObject.Engine.Instantiate(component.SceneObject, parent);
        var index = component.SceneObject._components.IndexOf(component);
        return (T)copy._components[index];
    }

    /// <summary>The first live, active object with this name in the current engine.</summary>
    public static SceneObject? Find(string name) => Platform.Engine.RequireCurrent().Find(name);

    /// <summary>All live components of type T on active objects (with inactive ones when asked).</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Platform.Engine.RequireCurrent().FindObjectsOfType<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Platform.Engine.RequireCurrent().FindObjectsOfType<T>(includeInactive) is [var first, ..] ? first : null;

    /// <summary>Keeps a root object (and its tree) alive when another scene is loaded.</summary>
    public static void KeepAcrossScenes(SceneObject target) => target.Engine.Scenes.Keep(target);

    public override string ToString() => Name;

    internal List<SceneObject> MutableChildren => _children;

    internal List<Behaviour> MutableComponents => _components;

    internal void DetachForDestroy()
    {
        if (Parent is { } parent)
        {
            parent._children.Remove(this);
            Parent = null;
            parent.NotifyRectsChanged();
        }
        else if (!IsTemplate)
        {
            Engine.RemoveRoot(this);
        }
    }

    internal void NotifyRectsChanged()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].OnRectsChanged();
        }
    }

    /// <summary>Tells this object, and the children stretched with it, that their size changed.</summary>
    internal void NotifySizeChanged()
    {
        NotifyRectsChanged();
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child.Transform.StretchesWithParent)
            {
                child.NotifySizeChanged();
            }
        }
    }

    internal static SceneObject CreateDetachedCopy(Engine engine, SceneObject original, SceneObject? parent)
    {
        var copy = new SceneObject(engine, original.Name, parent, template: false)
        {
            ActiveSelf = original.ActiveSelf,
            SortingOrder = original.SortingOrder,
        };
        copy.Transform.CopyFrom(original.Transform);
        return copy;
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"The object \"{Name}\" was destroyed.");
        }
    }

    private static void Move(List<SceneObject> list, SceneObject item, int index)
    {
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }
}
