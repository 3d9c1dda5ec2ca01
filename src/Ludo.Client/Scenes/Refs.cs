namespace Ludo;

/// <summary>The table scene's shared references, held by the unique <c>RoroZezuvRefs</c> component.</summary>
public partial class Refs
{
}
