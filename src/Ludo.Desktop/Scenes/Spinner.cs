using Platform.Scenes;

namespace Ludo.Desktop.Scenes;

/// <summary>Turns its object clockwise at a steady speed.</summary>
internal sealed class Spinner : Behaviour
{
    public float DegreesPerSecond { get; set; } = 90;

    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Platform.Time.deltaTime;
}
