namespace Ludo.GameServer.Zone;

/// <summary>How much of what a session sent is kept for a resume.</summary>
/// <param name="Frames">At most this many frames, connected or not.</param>
/// <param name="ConnectedBytes">
/// While connected: only what may still be on its way when the connection breaks unnoticed, so thousands of
/// players at tables do not each keep a long history that almost never gets asked for.
/// </param>
/// <param name="DetachedBytes">While the connection is gone: what a client missing in the grace period may ask for.</param>
public sealed record ReplayLimits(int Frames, int ConnectedBytes, int DetachedBytes);
