namespace Ludo.Desktop.Art;

/// <summary>Border widths of a 9-slice sprite in bitmap pixels; only the centre stretches.</summary>
internal readonly record struct NineSlice(int Left, int Top, int Right, int Bottom)
{
    public static NineSlice Uniform(int size) => new(size, size, size, size);
}
