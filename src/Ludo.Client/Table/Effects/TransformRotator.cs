using System.Numerics;
using Platform.Scenes;
using Platform.Tweening;

namespace Ludo;

/// <summary>Spins its object (a loading wheel, a glow) by <see cref="angle"/> in <see cref="duration"/>, for ever unless told otherwise.</summary>
public sealed class TransformRotator : Behaviour
{
    public bool infinite = true;
    public float duration = 0.5f;
    public RotateMode rotateMode = RotateMode.FullAngle;
    public Vector3 angle = new(0, 0, 360);

    private Transform _object = null!;

    protected override void Awake() => _object = Transform;

    protected override void Start()
    {
        Tween.Kill(_object);
        var spin = _object.TweenLocalRotation(_object.LocalRotation + angle.Z, duration, rotateMode).SetEase(Ease.Linear);
        if (infinite)
        {
            spin.SetLoops(-1, LoopType.Restart);
        }
    }

    protected override void OnDestroy() => Tween.Kill(_object);
}
