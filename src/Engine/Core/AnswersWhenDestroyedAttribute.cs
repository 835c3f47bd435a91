namespace Engine;

/// <summary>Marks a member of an engine object that still means something once the object is destroyed (its destroyed
/// flag, its identity); the script bindings refuse every other instance member of a destroyed object.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property)]
public sealed class AnswersWhenDestroyedAttribute : Attribute
{
}
