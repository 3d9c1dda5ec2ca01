namespace Platform.Rendering;

/// <summary>
/// A sprite named by the art catalogue ("dice/3", "button/green"); the name is interned so that
/// renderers may key their caches on the reference.
/// </summary>
public readonly record struct SpriteRef
{
    public SpriteRef(string? name)
    {
        Name = string.IsNullOrEmpty(name) ? null : string.Intern(name);
    }

    public string? Name { get; }

    public bool IsEmpty => Name is null;

    public static implicit operator SpriteRef(string? name) => new(name);

    public override string ToString() => Name ?? "";
}
