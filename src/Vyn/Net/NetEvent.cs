namespace Vyn.Runtime;

/// <summary>Something that happened to a socket, waiting for the main thread.</summary>
internal readonly record struct NetEvent(int socket, NetEventKind kind, string? text = null, byte[]? bytes = null, int code = 0, bool clean = false);
