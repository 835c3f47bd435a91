namespace Engine;

/// <summary>A template that cannot be made into nodes at all, such as one that is not JSON.</summary>
public sealed class TemplateException(string message) : Exception(message);
