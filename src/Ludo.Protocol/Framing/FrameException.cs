namespace Ludo.Protocol.Framing;

/// <summary>A frame that breaks the protocol: too large, of an unknown kind, or with a body that is not a typed object.</summary>
public sealed class FrameException(string message, Exception? inner = null) : Exception(message, inner);
