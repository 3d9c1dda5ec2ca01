using System.Runtime.InteropServices;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls the window library does not offer: allocating and filling one mipmap level of a
/// texture, and capping the levels that sampling may use. They run on the thread that owns the window's
/// context, as every drawing call does.
/// </summary>
internal static partial class GlTextureLevels
{
    private const string Library = "libGL.so.1";
    private const int Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int Rgba8 = 0x8058;
    private const int UnsignedByte = 0x1401;
    private const int MaxLevel = 0x813D;

    /// <summary>Gives the bound texture empty storage for one level.</summary>
    public static unsafe void Allocate(int level, int width, int height) =>
        TexImage2D(Texture2D, level, Rgba8, width, height, 0, Rgba, UnsignedByte, null);

    /// <summary>Writes premultiplied RGBA pixels into a rectangle of one level of the bound texture.</summary>
    public static unsafe void Write(int level, int x, int y, int width, int height, byte* pixels) =>
        TexSubImage2D(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, pixels);

    /// <summary>Sampling of the bound texture uses the levels up to this one only.</summary>
    public static void CapLevels(int highest) => TexParameteri(Texture2D, MaxLevel, highest);

    [LibraryImport(Library, EntryPoint = "glTexImage2D")]
    private static unsafe partial void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    [LibraryImport(Library, EntryPoint = "glTexSubImage2D")]
    private static unsafe partial void TexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport(Library, EntryPoint = "glTexParameteri")]
    private static partial void TexParameteri(int target, int name, int value);
}
