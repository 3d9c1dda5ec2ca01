namespace Platform;

/// <summary>Something the engine advances once per frame after the tweens: particles, frame animators.</summary>
public interface IFrameAnimated
{
    void Animate(float deltaTime);
}
