namespace Vyn;

/// <summary>Receives one UTF-8 log line of the machine.</summary>
public delegate void NativeLog(ReadOnlySpan<byte> text);
