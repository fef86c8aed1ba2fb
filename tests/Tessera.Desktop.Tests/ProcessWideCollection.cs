using System.Reflection;
using Xunit.v3;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Tests that touch process-wide state (the engine's current instance, scenes and their singletons, the log sink,
/// Raylib): one class at a time, beside the window tests. Every test class is in it unless it has window tests or
/// is marked <see cref="SharesNoProcessStateAttribute"/> (see <see cref="TestCollections"/>).
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";

    /// <summary>Stands for the classes put in the collection by default.</summary>
    [Collection(Name)]
    internal sealed class Member
    {
    }
}

/// <summary>An in-process test class that touches no process-wide state, so it runs beside the others.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SharesNoProcessStateAttribute : Attribute
{
}

/// <summary>
/// The test collections: a class with window tests (<see cref="DisplayFactAttribute"/>,
/// <see cref="DisplayTheoryAttribute"/>) or marked <see cref="SharesNoProcessStateAttribute"/> is a collection of
/// its own, so such classes run side by side (each window on a display of its own); a class that names a collection
/// is in that one; every other class is in <see cref="ProcessWideCollection"/>, so a new in-process class is safe
/// until it says otherwise.
/// </summary>
public sealed class TestCollections(IXunitTestAssembly testAssembly) : IXunitTestCollectionFactory
{
    private readonly CollectionPerClassTestCollectionFactory perClass = new(testAssembly);

    public string DisplayName => "window classes side by side, the rest in one collection";

    public IXunitTestCollection Get(Type testClass) =>
        perClass.Get(RunsAlone(testClass) || NamesACollection(testClass) ? testClass : typeof(ProcessWideCollection.Member));

    private static bool NamesACollection(Type testClass) =>
        testClass.GetCustomAttributes(inherit: true).OfType<ICollectionAttribute>().Any();

    private static bool RunsAlone(Type testClass) =>
        testClass.IsDefined(typeof(SharesNoProcessStateAttribute), inherit: true)
        || testClass.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)
            .Any(m => m.IsDefined(typeof(DisplayFactAttribute)) || m.IsDefined(typeof(DisplayTheoryAttribute)));
}
