using System.Reflection;
using Tessera.Platform;

namespace Tessera.Tests;

/// <summary>
/// Whether a behaviour type has a fixed-step hook is declared with the type (it decides whether the type counts as
/// idle by default): every type that overrides the hook must say so, and no other may.
/// </summary>
internal static class DeclaredHooks
{
    /// <summary>One line for each behaviour type of the assemblies whose declaration does not match its override.</summary>
    public static List<string> Mismatches(params Assembly[] assemblies)
    {
        var wrong = new List<string>();
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()).Where(t => t.IsSubclassOf(typeof(Behaviour))))
        {
            var flags = BindingFlags.Instance | BindingFlags.NonPublic;
            var overridden = type.GetMethod("OnFixedStep", flags, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour);
            var declared = type.GetProperty("HasFixedStepHook", flags)!.GetMethod!.DeclaringType != typeof(Behaviour);
            if (overridden != declared)
            {
                wrong.Add($"{type.FullName}: overrides OnFixedStep {overridden}, declares HasFixedStepHook {declared}");
            }
        }

        return wrong;
    }
}
