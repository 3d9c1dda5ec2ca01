namespace Platform.Entities;

/// <summary>
/// The one failure the entity framework reports: a misuse such as adding a component twice,
/// touching a destroyed entity or a second unique entity. <see cref="Exception.Message"/> says what went wrong,
/// <see cref="Hint"/> what to do about it.
/// </summary>
public sealed class EntityException : Exception
{
    public EntityException(string message, string hint)
        : base(message)
    {
        Hint = hint;
    }

    public string Hint { get; }

    public override string ToString() => $"{base.ToString()}{Environment.NewLine}{Hint}";
}
