/*
 * Checks the path from a key or pad button through InputBindings to an InputAction that game code
 * can query for one frame. The table-driven tests ask the default bindings directly; the others
 * run a headless host, where a key press is only queued until Step turns it into the actions of
 * that frame. Custom actions share one index space with the engine's own, so their limits are
 * tested too.
 */
using Tessera.Platform;

namespace Tessera.Platform.Tests.Input;

public sealed class InputActionTests
{
    /// <summary>
    /// Shift+Up has no binding of its own here and falls back to plain Up, while Alt+Enter has one
    /// that wins over plain Enter.
    /// </summary>
    public static TheoryData<Key, KeyModifiers, InputAction> KeyCases => new()
    {
        { Key.Up, KeyModifiers.None, InputAction.NavigateUp },
        { Key.Up, KeyModifiers.Shift, InputAction.NavigateUp },
        { Key.Enter, KeyModifiers.None, InputAction.Confirm },
        { Key.Space, KeyModifiers.None, InputAction.Confirm },
        { Key.Enter, KeyModifiers.Alt, InputAction.ToggleFullscreen },
        { Key.F11, KeyModifiers.None, InputAction.ToggleFullscreen },
        { Key.Escape, KeyModifiers.None, InputAction.Back },
    };

    /// <summary>
    /// A null action stands for a button that the default bindings leave free.
    /// </summary>
    public static TheoryData<PadButton, InputAction?> PadCases => new()
    {
        { PadButton.DPadUp, InputAction.NavigateUp },
        { PadButton.DPadRight, InputAction.NavigateRight },
        { PadButton.FaceDown, InputAction.Confirm },
        { PadButton.FaceRight, InputAction.Back },
        { PadButton.Start, null },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void A_key_press_becomes_the_most_specific_bound_action(Key key, KeyModifiers modifiers, InputAction expected)
    {
        Assert.Equal(expected, InputBindings.Default().Resolve(key, modifiers));
    }

    [Theory]
    [MemberData(nameof(PadCases))]
    public void The_generic_pad_binds_to_the_same_actions_as_the_keys(PadButton button, InputAction? expected)
    {
        Assert.Equal(expected, InputBindings.Default().ResolvePad(button));
        var host = new HeadlessHost(new Scene()).Start();
        host.Pad.Tap(button);
        // No Step is needed before this read: unlike a key press, a pad tap already shows in the
        // input state when Tap returns.
        Assert.Equal(expected != null, host.Engine.Input.AnyActionPressed);
    }

    [Fact]
    public void The_engine_binds_no_game_keys()
    {
        Assert.Null(InputBindings.Default().Resolve(Key.H, KeyModifiers.None));
        Assert.Null(InputBindings.Default().Resolve(Key.Digit1, KeyModifiers.None));
    }

    [Fact]
    public void A_layer_above_defines_and_binds_its_own_actions_apart_from_the_engines()
    {
        var mine = InputAction.Custom(0);
        // The highest index that Custom accepts. Indexes 0 to Capacity - 8 make Capacity - 7
        // custom actions, which with the seven engine actions below fill the capacity exactly.
        var other = InputAction.Custom(InputAction.Capacity - 8);
        InputAction[] engine =
        [
            InputAction.NavigateUp, InputAction.NavigateDown, InputAction.NavigateLeft, InputAction.NavigateRight,
            InputAction.Confirm, InputAction.Back, InputAction.ToggleFullscreen,
        ];
        Assert.DoesNotContain(mine, engine);
        Assert.DoesNotContain(other, engine);
        // Two engine actions with the same identity would make this count smaller than the array.
        Assert.Equal(engine.Length, engine.Distinct().Count());
        Assert.Throws<ArgumentOutOfRangeException>(() => InputAction.Custom(InputAction.Capacity - 7));
        Assert.Throws<ArgumentOutOfRangeException>(() => InputAction.Custom(-1));

        var host = new HeadlessHost(new Scene()).Start();
        var input = host.Engine.Input;
        input.Bindings.Bind(Key.H, mine);
        input.Bindings.BindPad(PadButton.Start, other);
        host.Keyboard.Press(Key.H);
        host.Step();
        Assert.True(input.IsPressed(mine));
        Assert.False(input.IsPressed(other));
        Assert.False(input.BackPressed);
        // The tap brings a new frame, so the action of key H from the frame before must be gone.
        host.Pad.Tap(PadButton.Start);
        Assert.True(input.IsPressed(other));
        Assert.False(input.IsPressed(mine));
    }

    [Fact]
    public void An_action_is_reported_in_exactly_one_frame_with_its_modifiers()
    {
        var host = new HeadlessHost(new Scene()).Start();
        var input = host.Engine.Input;
        host.Keyboard.Press(Key.Up, KeyModifiers.Shift);
        // The press is waiting but belongs to no frame yet, so IsPressed stays false until Step.
        Assert.True(input.HasPendingInput);
        Assert.False(input.IsPressed(InputAction.NavigateUp));

        host.Step();
        Assert.True(input.IsPressed(InputAction.NavigateUp));
        Assert.Equal(KeyModifiers.Shift, input.ModifiersOf(InputAction.NavigateUp));
        Assert.True(input.AnyActionPressed);
        Assert.False(input.IsPressed(InputAction.Confirm));
        Assert.False(input.HasPendingInput);

        // A second frame without new input clears the action; a press is not repeated while
        // nothing releases it.
        host.Step();
        Assert.False(input.IsPressed(InputAction.NavigateUp));
        Assert.False(input.AnyActionPressed);
    }

    [Fact]
    public void Alt_enter_does_not_also_confirm_and_the_back_key_still_reads_as_back()
    {
        var host = new HeadlessHost(new Scene()).Start();
        var input = host.Engine.Input;
        // Both presses fall in the same frame, which shows that Alt+Enter yields one action and
        // does not swallow the other key.
        host.Keyboard.Press(Key.Enter, KeyModifiers.Alt);
        host.PressBack();
        host.Step();
        Assert.True(input.IsPressed(InputAction.ToggleFullscreen));
        Assert.False(input.IsPressed(InputAction.Confirm));
        Assert.True(input.BackPressed);
    }

    [Fact]
    public void An_unbound_key_is_no_input()
    {
        var host = new HeadlessHost(new Scene()).Start();
        host.Keyboard.Press(Key.None);
        Assert.False(host.Engine.Input.HasPendingInput);
    }
}
