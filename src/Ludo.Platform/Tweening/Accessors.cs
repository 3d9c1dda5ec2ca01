namespace Platform.Tweening;

/// <summary>A getter and setter pair given as delegates, for tweens of values that no shortcut knows.</summary>
internal sealed class Accessors<T>(Func<T> getter, Action<T> setter)
{
    public static readonly Func<object, T> Get = static accessors => ((Accessors<T>)accessors).Getter();

    public static readonly Action<object, T> Set = static (accessors, value) => ((Accessors<T>)accessors).Setter(value);

    private Func<T> Getter { get; } = getter;

    private Action<T> Setter { get; } = setter;
}
