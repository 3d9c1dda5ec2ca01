/*
 * Records what a cluster node is shown of its tables, so that a test can ask about it while play
 * goes on. Frames come in through ReceiveAsync, which applies them in order to the room's
 * variables, the members and the list of responses; the queries read that same state under the
 * same lock. Frames arrive on their own time, so a test acts first and then polls until the
 * picture changes.
 */
using Ludo.GameServer.Cluster.Grains;
using Ludo.GameServer.Zone;
using Ludo.Protocol;

namespace Ludo.GameServer.Cluster.Tests;

/// <summary>A node's picture of its tables built from the frames they send: room and member variables, and the responses.</summary>
public sealed class NodeView : ITableAudience
{
    private readonly Lock _gate = new();
    private readonly ServerObject _room = new();
    private readonly Dictionary<string, ServerObject> _members = new(StringComparer.Ordinal);
    private readonly List<(string? UserId, string Command, ServerObject Body)> _responses = [];

    /// <summary>Frames taken so far: a test waits for it to grow after it acts.</summary>
    public int Version { get; private set; }

    public Task ReceiveAsync(IReadOnlyList<TableFrame> frames)
    {
        lock (_gate)
        {
            foreach (var frame in frames)
            {
                Apply(frame);
                // Raised after the frame is applied and still under the lock, so whoever sees the
                // number grow and then queries finds the frame's effect. A frame that Apply
                // ignores counts too.
                Version++;
            }
        }
        return Task.CompletedTask;
    }

    public ServerObject Member(string userId)
    {
        lock (_gate)
        {
            // A copy, because later frames change the stored object in place. An unknown user
            // gives an empty object, so Seats is what tells an absent player from one without
            // variables.
            return _members.TryGetValue(userId, out var member) ? member.DeepCopy() : new ServerObject();
        }
    }

    public bool Seats(string userId)
    {
        lock (_gate)
        {
            return _members.ContainsKey(userId);
        }
    }

    public string? Phase
    {
        get
        {
            lock (_gate)
            {
                return _room.GetUtfString("gameState");
            }
        }
    }

    /// <summary>The responses a user got, by the table's command name.</summary>
    public List<ServerObject> Responses(string userId, string command)
    {
        lock (_gate)
        {
            // A response without a user id went to the whole room, so it matches whichever user is
            // asked about.
            return [.. _responses.Where(r => r.Command == command && (r.UserId is null || r.UserId == userId)).Select(r => r.Body)];
        }
    }

    public List<int> Hinted(string userId)
    {
        // One snapshot serves the whole loop. No token list gives an empty result.
        var tokens = Member(userId).GetServerArray("tokens");
        var hinted = new List<int>();
        for (var i = 0; i < (tokens?.Size ?? 0); i++)
        {
            if (tokens!.GetServerObject(i)!.GetBool("hint"))
            {
                hinted.Add(tokens.GetServerObject(i)!.GetInt("id"));
            }
        }
        return hinted;
    }

    private void Apply(TableFrame frame)
    {
        var body = TableBody.Decode(frame.Body);
        switch (frame.Kind)
        {
            case TableFrameKind.Seated:
                _room.MergeFrom(body);
                foreach (var (userId, variables) in frame.Members!)
                {
                    _members[userId] = TableBody.Decode(variables);
                }
                break;
            case TableFrameKind.Entered:
                _members[frame.UserId!] = body;
                break;
            case TableFrameKind.RoomVariables:
                _room.MergeFrom(body);
                break;
            // Variables for a player who is not in the picture are dropped, not turned into a new
            // member.
            case TableFrameKind.SeatVariables when _members.TryGetValue(frame.UserId!, out var member):
                member.MergeFrom(body);
                break;
            case TableFrameKind.ToRoom or TableFrameKind.ToMember:
                _responses.Add((frame.UserId, frame.Command!, body));
                break;
            case TableFrameKind.Removed:
                _members.Remove(frame.UserId!);
                break;
        }
    }
}
