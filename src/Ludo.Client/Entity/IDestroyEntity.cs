using Platform.Entities;

/// <summary>An entity of any context that can be flagged for the destroy system.</summary>
public interface IDestroyEntity : IEntity
{
    bool isDestroy { get; set; }
}
