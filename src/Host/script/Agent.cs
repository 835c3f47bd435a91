namespace Vyn;

/// <summary>A box holding a copy of a structured value, so the value can be bound like a host object. Changes made
/// through its script object act on the copy.</summary>
public sealed class Agent<T>
{
    public T target;

    public Agent(T target) => this.target = target;

    public override string? ToString() => target?.ToString();
}
