namespace Common;

/// <summary>Whether our server answers its health address; what the connectivity probe and the sign-in start ask.</summary>
public interface IServiceHealth
{
    /// <summary>True when the server answered with success within <paramref name="timeout"/>; never throws.</summary>
    Task<bool> IsAvailableAsync(TimeSpan timeout, CancellationToken cancellationToken = default);
}
