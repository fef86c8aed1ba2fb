namespace Tessera.Platform;

/// <summary>One stored preference: a string (<see cref="Text"/> set) or an integer.</summary>
internal readonly record struct Preference(string? Text, int Number);
