namespace Tessera.Desktop.Tests;

/// <summary>
/// Tests that touch process-wide state (the engine's current instance, scenes and their singletons, the log sink,
/// Raylib): one at a time, beside the window tests.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
