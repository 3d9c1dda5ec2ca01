using Platform.Entities;

namespace Common;

/// <summary>
/// Handles each pending command entity (a <c>Command</c> with its <c>ObjectMessage</c>) once, then flags it
/// for the destroy system: online the command goes to the server, offline to the local rules.
/// </summary>
public abstract class ObjectMessageSystem : ReactiveSystem<NetworkEntity>
{
    protected ObjectMessageSystem(Contexts contexts)
        : base(contexts.network)
    {
        Contexts = contexts;
    }

    protected Contexts Contexts { get; }

    protected sealed override ICollector<NetworkEntity> GetTrigger(IContext<NetworkEntity> context) =>
        context.CreateCollector(NetworkMatcher.AllOf(NetworkMatcher.ObjectMessage, NetworkMatcher.Command));

    protected sealed override bool Filter(NetworkEntity entity) => entity.hasObjectMessage && entity.hasCommand;

    protected sealed override void Execute(List<NetworkEntity> entities)
    {
        foreach (var entity in entities)
        {
            if (entity is { command: { } command, objectMessage: { } message })
            {
                Handle(entity, command.value, message.value);
            }
            entity.isDestroy = true;
        }
    }

    protected abstract void Handle(NetworkEntity entity, CommandType command, Ludo.Protocol.ServerObject message);
}
