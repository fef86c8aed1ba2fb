using Tessera.Desktop.Hosting;
using Tessera.Game;
using Tessera.Platform;
using Tessera.Tests;

namespace Tessera.Desktop.Tests;

/// <summary>Every behaviour of the game and the desktop host declares its fixed-step hook exactly when it has one.</summary>
public sealed class DeclaredHookTests
{
    [Fact]
    public void Every_behaviour_of_the_game_with_a_fixed_step_hook_declares_it_and_no_other_does() =>
        Assert.Empty(DeclaredHooks.Mismatches(typeof(Behaviour).Assembly, typeof(GameManager).Assembly, typeof(DesktopSettings).Assembly));
}
