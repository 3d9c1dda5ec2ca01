/*
 * Links an entity to its view through IView; assign before reading.
 */
using Platform.Entities;

[Ludo(60)]
public sealed class ViewComponent : IComponent
{
    public IView value = null!;
}
