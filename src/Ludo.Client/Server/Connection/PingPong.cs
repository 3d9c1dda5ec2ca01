using Platform;
using Platform.Scenes;

namespace Common;

/// <summary>Takes the lag reports of the lobby and the table; <see cref="lastPingPoint"/> is the time since the last one.</summary>
public sealed class PingPong : Behaviour, IAnyPingPongCommandListener
{
    public float lastPingPoint;

    public void OnAnyPingPongCommand(NetworkEntity entity, int value)
    {
        lastPingPoint = 0;
        entity.isDestroy = true;
    }

    protected override void Start() =>
        Contexts.sharedInstance.network.CreateEntity().AddAnyPingPongCommandListener(this);

    protected override void Update() => lastPingPoint += Time.deltaTime;
}
