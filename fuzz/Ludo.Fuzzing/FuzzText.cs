using System.Runtime.InteropServices;
using System.Text;

namespace Ludo.Fuzzing;

/// <summary>Turns fuzzer bytes into the text a reader takes.</summary>
internal static class FuzzText
{
    /// <summary>
    /// The first byte picks how the rest becomes text: as UTF-8 (bad sequences become U+FFFD, as on the wire), or
    /// as raw UTF-16, which can hold the unpaired surrogates a string may carry but UTF-8 cannot.
    /// </summary>
    public static string From(byte mode, ReadOnlySpan<byte> rest) =>
        (mode & 1) == 0 ? Encoding.UTF8.GetString(rest) : new string(MemoryMarshal.Cast<byte, char>(rest));
}
