namespace Vyn.Runtime;

/// <summary>Receives one line of log text in UTF-8.</summary>
public delegate void JvmLog(ReadOnlySpan<byte> text);
