namespace Platform.Rendering;

/// <summary>A reusable, growable array of <see cref="DrawCommand"/>; <see cref="Clear"/> keeps the capacity.</summary>
public sealed class DrawList
{
    private DrawCommand[] _commands;

    public DrawList(int capacity = 256)
    {
        _commands = new DrawCommand[Math.Max(capacity, 4)];
    }

    public int Count { get; private set; }

    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }
            return ref _commands[index];
        }
    }

    public ReadOnlySpan<DrawCommand> AsSpan() => _commands.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Adds a cleared command and returns it for filling in.</summary>
    public ref DrawCommand Add()
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }
        ref var command = ref _commands[Count++];
        command = default;
        return ref command;
    }
}
