/// <summary>A screen object that shows a table entity.</summary>
public interface IView
{
    void Link(LudoEntity entity);
}
