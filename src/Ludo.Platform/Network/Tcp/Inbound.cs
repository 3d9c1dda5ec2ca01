using Ludo.Protocol.Framing;

namespace Platform.Network;

/// <summary>
/// One entry of the incoming queue: a frame still to be applied to the client's state, or an event of the
/// connection itself. <see cref="Generation"/> tells which <c>Connect</c> it belongs to, so entries of an
/// abandoned connection are dropped instead of dispatched.
/// </summary>
internal readonly record struct Inbound(int Generation, Frame? Frame, ServerEvent? Event);
