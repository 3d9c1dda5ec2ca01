namespace Platform.Scenes;

/// <summary>Lays out the objects of one scene and sets the values a scene file would hold.</summary>
public interface ISceneBuilder
{
    void Build(Engine engine);
}
