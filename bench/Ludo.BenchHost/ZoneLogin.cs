using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Ludo.BenchHost;

/// <summary>The login frame of a bare client, signed in by its ID token.</summary>
public static class ZoneLogin
{
    public const string Zone = "Ludo";

    public static byte[] Frame(string idToken) => FrameCodec.Encode(new Frame(FrameKind.Login, new ServerObject()
        .PutUtfString(FrameKeys.Zone, Zone)
        .PutUtfString(FrameKeys.UserName, "")
        .PutUtfString(FrameKeys.Password, "")
        .PutServerObject(FrameKeys.Parameters, new ServerObject().PutUtfString("token", idToken))
        .PutUtfString(FrameKeys.ClientVersion, "1.0.0")));
}
