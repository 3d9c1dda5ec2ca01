namespace Ludo.Protocol.Framing;

/// <summary>One message of the game protocol: its kind and its typed body.</summary>
public readonly record struct Frame(FrameKind Kind, ServerObject Body)
{
    /// <summary>True for the kinds a client sends.</summary>
    public bool IsFromClient => (byte)Kind < 64;

    public override string ToString() => $"{Kind} {Body}";
}
