using System.Runtime.CompilerServices;
using Platform.Entities;

namespace Ludo.Testing;

/// <summary>Reads a component a test expects the entity to carry, failing the test by name when it does not.</summary>
public static class ComponentPresence
{
    /// <summary>The component; a failed assertion naming the read when the entity does not carry it.</summary>
    public static T Present<T>(this T? component, [CallerArgumentExpression(nameof(component))] string read = "")
        where T : class, IComponent =>
        component ?? throw new Xunit.Sdk.XunitException($"{read} is absent: the entity does not carry the component.");
}
