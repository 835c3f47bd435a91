namespace Vyn.Runtime;

/// <summary>Told, on the main thread, that the script object <paramref name="obj"/> of a class has been collected.
/// The handle no longer reaches an object; it is only a key for the caller's own tables.</summary>
public delegate void JvmDtor(nint obj);
