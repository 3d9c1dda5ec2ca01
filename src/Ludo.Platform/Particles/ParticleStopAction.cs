namespace Platform.Particles;

/// <summary>What happens to the system's object once it stopped and its last particle died.</summary>
public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}
