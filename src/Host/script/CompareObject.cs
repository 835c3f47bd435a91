using System.Runtime.CompilerServices;

namespace Vyn;

/// <summary>Keys host objects by identity: two objects equal by value are still two script objects.</summary>
public sealed class CompareObject : IEqualityComparer<object>
{
    public new bool Equals(object? x, object? y) => ReferenceEquals(x, y);

    public int GetHashCode(object obj) => obj == null ? 0 : RuntimeHelpers.GetHashCode(obj);
}
