namespace Ludo;

/// <summary>The table's settings asset, held by the unique <c>Configs</c> component.</summary>
public partial class Configs
{
}
