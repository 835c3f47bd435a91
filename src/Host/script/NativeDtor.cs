namespace Vyn;

/// <summary>Told on the main thread when a script object of the class has been collected.</summary>
public delegate void NativeDtor(nint obj);
