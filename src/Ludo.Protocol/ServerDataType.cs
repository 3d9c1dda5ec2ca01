namespace Ludo.Protocol;

/// <summary>The kinds of value that a <see cref="ServerObject"/> or <see cref="ServerArray"/> holds.</summary>
public enum ServerDataType
{
    Int,
    Long,
    Double,
    Bool,
    UtfString,
    ServerObject,
    ServerArray,
}
