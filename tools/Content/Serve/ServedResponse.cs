namespace Content.Serve;

/// <summary>What the server did for one request: the status it answered, the delay it injected before answering,
/// the body bytes it sent and the bandwidth it paced them at (0: unpaced).</summary>
public readonly record struct ServedResponse(string target, int status, int delayMs, int bodyBytes, int bytesPerSecond);
