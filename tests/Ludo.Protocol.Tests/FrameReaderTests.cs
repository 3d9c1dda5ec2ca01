/*
 * Checks that frames written to a pipe are read back by FrameReader, and that bad input ends in a
 * FrameException. Each test fills the pipe, completes the writer and only then reads. Most bytes
 * come from FrameCodec.Encode; the malformed bodies are framed by hand, since they are not made
 * from a ServerObject.
 */
using System.Buffers.Binary;
using System.IO.Pipelines;
using System.Text;
using Ludo.Protocol.Framing;

namespace Ludo.Protocol.Tests;

public class FrameReaderTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(4096)]
    public async Task Frames_read_back_whole_and_in_order_however_the_bytes_are_split(int chunk)
    {
        var pipe = new Pipe();
        var first = new Frame(FrameKind.ExtensionRequest, new ServerObject().PutUtfString("cmd", "control.roll_dice").PutLong("seq", 5_000_000_000L));
        var second = new Frame(FrameKind.Ping, new ServerObject().PutServerArray("a", new ServerArray().AddDouble(0.5).AddBool(true)));
        var bytes = FrameCodec.Encode(first).Concat(FrameCodec.Encode(second)).ToArray();
        for (var at = 0; at < bytes.Length; at += chunk)
        {
            // Nothing reads yet, so the two frames must stay small: past the pipe's pause
            // threshold this await would never finish.
            await pipe.Writer.WriteAsync(bytes.AsMemory(at, Math.Min(chunk, bytes.Length - at)));
        }
        await pipe.Writer.CompleteAsync();
        var reader = new FrameReader(pipe.Reader, FrameLimits.Default);

        var a = await reader.ReadAsync();
        var b = await reader.ReadAsync();
        var end = await reader.ReadAsync();

        Assert.Equal(first.Body.ToJson(), a!.Value.Body.ToJson());
        Assert.Equal(FrameKind.Ping, b!.Value.Kind);
        Assert.Equal(second.Body.ToJson(), b.Value.Body.ToJson());
        // An end that falls between frames is a normal close and reads as null, unlike an end
        // inside a frame.
        Assert.Null(end);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public async Task Nesting_deeper_than_the_limit_is_refused(int depth, bool accepted)
    {
        var body = new ServerObject();
        // Wraps the body depth - 1 times, so depth 3 gives three objects inside one another. The
        // limit counts these objects, not the additional braces that the type tags put into the
        // JSON.
        for (var level = 1; level < depth; level++)
        {
            body = new ServerObject().PutServerObject("o", body.PutInt("n", level));
        }
        var pipe = new Pipe();
        await pipe.Writer.WriteAsync(FrameCodec.Encode(new Frame(FrameKind.Ping, body)));
        await pipe.Writer.CompleteAsync();
        // The bodies stay well below 1024, so only the depth can cause the refusal.
        var reader = new FrameReader(pipe.Reader, new FrameLimits(1024, MaxDepth: 3));

        if (accepted)
        {
            Assert.NotNull(await reader.ReadAsync());
        }
        else
        {
            await Assert.ThrowsAsync<FrameException>(async () => await reader.ReadAsync());
        }
    }

    [Fact]
    public async Task A_connection_that_ends_inside_a_frame_is_an_error()
    {
        var pipe = new Pipe();
        var bytes = FrameCodec.Encode(new Frame(FrameKind.Ping, new ServerObject()));
        // Leaves out the last byte, so the header promises more than arrives.
        await pipe.Writer.WriteAsync(bytes.AsMemory(0, bytes.Length - 1));
        await pipe.Writer.CompleteAsync();

        await Assert.ThrowsAsync<FrameException>(async () => await new FrameReader(pipe.Reader, FrameLimits.Default).ReadAsync());
    }

    [Theory]
    [InlineData("{\"a\":{\"string\":\"\\ud800\"}}")]
    [InlineData("{\"\\udc00\":{\"int\":1}}")]
    [InlineData("{\"a\":{\"int\":\"1\"}}")]
    public async Task A_body_that_is_no_typed_object_is_a_frame_error(string body)
    {
        // The surrogates are still JSON escapes here, so the bytes are valid UTF-8 and the error
        // comes from parsing the body.
        var content = Encoding.UTF8.GetBytes(body);
        var bytes = new byte[FrameCodec.HeaderBytes + 1 + content.Length];
        // The length covers the kind byte and the content but not the header itself.
        BinaryPrimitives.WriteInt32BigEndian(bytes, 1 + content.Length);
        bytes[FrameCodec.HeaderBytes] = (byte)FrameKind.Ping;
        content.CopyTo(bytes, FrameCodec.HeaderBytes + 1);
        var pipe = new Pipe();
        await pipe.Writer.WriteAsync(bytes);

        await Assert.ThrowsAsync<FrameException>(async () => await new FrameReader(pipe.Reader, FrameLimits.Default).ReadAsync());
    }
}
