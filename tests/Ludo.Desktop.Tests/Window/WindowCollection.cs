using Ludo.Testing.Window;

namespace Ludo.Desktop.Tests.Window;

/// <summary>The window tests share one virtual display, started once for them all.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "Window on a virtual display";
}
