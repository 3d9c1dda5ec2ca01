/*
 * Checks that one frame body, encoded once for several recipients, yields the right bytes when a
 * recipient's sequence number is added. The reference is the ordinary codec, encoding a copy of
 * the body with the number as its last field. The same bodies then go through an outgoing frame
 * into a buffer, and a final test decodes a numbered frame to show that kind, body and number
 * survive.
 */
using Ludo.GameServer.Zone;
using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Ludo.GameServer.Tests.Zone;

public class SharedFrameTests
{
    /// <summary>
    /// The bodies cover no fields, nesting, and a quote and a non-ASCII character in text; the
    /// numbers sit around changes in digit count (9, 10, 99) and at the largest long.
    /// </summary>
    public static TheoryData<ServerObject, long> Bodies => new()
    {
        { new ServerObject(), 1 },
        { new ServerObject().PutUtfString("user", "ab\"c\u00e9").PutServerObject("variables", new ServerObject().PutInt("turn", 3).PutServerArray("tokens", new ServerArray().AddServerObject(new ServerObject().PutBool("hint", true)))), 9 },
        { new ServerObject().PutLong("n", -5), long.MaxValue },
        { new ServerObject().PutInt("turn", 1), 10 },
        { new ServerObject(), 99 },
        { new ServerObject().PutBool("b", false), 1_000_000 },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_numbered_shared_frame_is_byte_for_byte_the_frame_encoded_with_its_number_last(ServerObject body, long sequence)
    {
        var shared = new SharedFrame(FrameKind.UserVariablesUpdate, body);

        // The number goes into a deep copy, since putting it into body itself would alter the
        // object the shared frame was made from.
        var expected = FrameCodec.Encode(new Frame(FrameKind.UserVariablesUpdate, body.DeepCopy().PutLong(FrameKeys.Sequence, sequence)));

        Assert.Equal(expected, shared.Numbered(sequence));
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_frame_written_into_a_connection_buffer_is_the_numbered_frame_and_takes_its_length(ServerObject body, long sequence)
    {
        var shared = new SharedFrame(FrameKind.UserVariablesUpdate, body);
        var output = new System.Buffers.ArrayBufferWriter<byte>();
        var outgoing = new Network.OutgoingFrame(shared, sequence);

        outgoing.WriteTo(output);

        Assert.Equal(shared.Numbered(sequence), output.WrittenSpan.ToArray());
        // Length must equal the bytes really written, whatever the digit count of the number.
        Assert.Equal(output.WrittenCount, outgoing.Length);
    }

    [Fact]
    public void Each_recipient_gets_its_own_number_from_the_same_frame()
    {
        var shared = new SharedFrame(FrameKind.ExtensionResponse, new ServerObject().PutUtfString("cmd", "notification"));
        var buffer = new System.Buffers.ReadOnlySequence<byte>(shared.Numbered(42));

        Assert.True(FrameCodec.TryDecode(ref buffer, FrameLimits.Default, out var decoded));
        Assert.Equal(42, decoded.Body.GetLong(FrameKeys.Sequence));
        Assert.Equal("notification", decoded.Body.GetUtfString("cmd"));
        Assert.Equal(FrameKind.ExtensionResponse, decoded.Kind);
    }
}
