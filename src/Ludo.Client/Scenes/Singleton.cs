using Platform;
using Platform.Scenes;

namespace Common;

/// <summary>The non-generic base of the scene singletons; holds the quitting flag they share.</summary>
public abstract class Singleton : Behaviour
{
    /// <summary>True once the application began to quit; singletons hand out nothing from then on.</summary>
    public static bool Quitting => Engine.Current?.HasQuit ?? false;
}
