using Tessera.Tests;

namespace Tessera.Platform.Tests.Core;

/// <summary>Every behaviour of the engine and of these tests declares its fixed-step hook exactly when it has one.</summary>
public sealed class DeclaredHookTests
{
    [Fact]
    public void Every_behaviour_with_a_fixed_step_hook_declares_it_and_no_other_does() =>
        Assert.Empty(DeclaredHooks.Mismatches(typeof(Behaviour).Assembly, typeof(DeclaredHookTests).Assembly));
}
