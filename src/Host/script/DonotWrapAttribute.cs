namespace Vyn;

/// <summary>Keeps a public host member out of the script bindings.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Constructor)]
public sealed class DonotWrapAttribute : Attribute
{
}
