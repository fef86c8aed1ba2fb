using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Runtime.Loader;

namespace Tessera.Tests;

/// <summary>
/// Runs a public static method of the test assembly in an assembly load context of its own, with its own copy of the
/// game and the engine: their process-wide state (singletons, the running engine, the log sink, the random source)
/// is then that run's alone, so such runs go side by side. The test framework is shared, so an assertion that fails
/// there fails the test; arguments and results must be of shared types (the framework's, the runtime's).
/// </summary>
internal static class OwnContext
{
    private static readonly string[] Own = ["Tessera.Game", "Tessera.Platform"];

    public static object? Run(Type type, string method, params object?[] arguments)
    {
        var tests = type.Assembly;
        var context = new Fresh(Path.GetDirectoryName(tests.Location)!, tests.GetName().Name!);
        try
        {
            var entry = context.LoadFromAssemblyPath(tests.Location).GetType(type.FullName!, throwOnError: true)!
                .GetMethod(method, BindingFlags.Public | BindingFlags.Static)
                ?? throw new MissingMethodException(type.FullName, method);
            return entry.Invoke(null, arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>Loads the game, the engine and the tests afresh from the tests' folder; everything else is shared.</summary>
    private sealed class Fresh(string folder, string tests) : AssemblyLoadContext("own", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name) =>
            name.Name == tests || Own.Contains(name.Name) ? LoadFromAssemblyPath(Path.Combine(folder, name.Name + ".dll")) : null;
    }
}
