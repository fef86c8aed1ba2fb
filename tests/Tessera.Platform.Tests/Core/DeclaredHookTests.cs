using System.Reflection;

namespace Tessera.Platform.Tests.Core;

/// <summary>
/// Whether a behaviour type has a fixed-step hook is declared with the type (it decides whether the type counts
/// as idle by default): every type that overrides the hook must say so, and no other may.
/// </summary>
public sealed class DeclaredHookTests
{
    [Fact]
    public void Every_behaviour_with_a_fixed_step_hook_declares_it_and_no_other_does()
    {
        var wrong = new List<string>();
        var assemblies = new[] { typeof(Behaviour).Assembly, typeof(DeclaredHookTests).Assembly };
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

        Assert.Empty(wrong);
    }
}
