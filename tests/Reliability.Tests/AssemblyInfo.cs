namespace Reliability.Tests;

/// <summary>Whole applications in this process, on the host's static state: one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class InProcess { public const string Name = "in-process"; }

/// <summary>Player and script processes, each with folders and ports of its own: one at a time, beside the others.</summary>
[CollectionDefinition(Name)]
public sealed class Processes { public const string Name = "processes"; }
