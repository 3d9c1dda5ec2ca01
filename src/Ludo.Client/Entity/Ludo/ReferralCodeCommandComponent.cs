/*
 * Carries a code as a command's payload; the string may be null.
 */
using Platform.Entities;

[Ludo(45)]
public sealed class ReferralCodeCommandComponent : IComponent
{
    public string? value;
}
