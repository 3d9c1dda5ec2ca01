/*
 * Builds the encoded frames bots send to join, play at and leave a table. The join frame depends
 * only on fee and seats, so LoadRun encodes it once and shares it among the bots, while rolls and
 * moves carry the table and the sender's token.
 */
using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Ludo.LoadTest;

/// <summary>The frames a bot sends, encoded once where they do not change.</summary>
internal static class TableFrames
{
    public const string TableGroup = "Ludo";

    public static byte[] JoinPublic(int fee, int seats) => Request("req::join::ludo", null, new ServerObject()
        .PutInt("boot_amount", fee)
        .PutInt("max_players", seats));

    public static byte[] Roll(string table, string idToken) => Request("control.roll_dice", table, new ServerObject().PutUtfString("token", idToken));

    public static byte[] Move(string table, string idToken, int token) => Request("control.move_token", table, new ServerObject()
        .PutUtfString("token", idToken)
        .PutInt("token_number", token));

    public static byte[] Leave(string table) => FrameCodec.Encode(new Frame(FrameKind.LeaveRoom, new ServerObject().PutUtfString(FrameKeys.Room, table)));

    private static byte[] Request(string command, string? room, ServerObject parameters)
    {
        var body = new ServerObject().PutUtfString(FrameKeys.Command, command).PutServerObject(FrameKeys.Parameters, parameters);
        // The room key is omitted rather than sent empty; a join has no table to name yet.
        if (room is not null)
        {
            body.PutUtfString(FrameKeys.Room, room);
        }
        return FrameCodec.Encode(new Frame(FrameKind.ExtensionRequest, body));
    }
}
