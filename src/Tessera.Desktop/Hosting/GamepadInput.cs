using Raylib_cs;
using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The window library's gamepads as the engine's generic pad: every pad connected is read, one plugged in or pulled
/// out while the game runs is picked up or let go at the next look (logged once each way). The buttons feed their
/// pad buttons; the left stick pushed past its dead zone feeds the directional pad, once and then repeating while
/// held, as an arrow key does.
/// </summary>
public sealed class GamepadInput
{
    public const int MaxPads = 4;
    private const float DeadZone = 0.5f;
    private const double FirstRepeat = 0.35;
    private const double Repeat = 0.12;

    // Raylib's buttons in PadButton order.
    private static readonly GamepadButton[] Buttons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleRight, GamepadButton.MiddleLeft,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
    ];

    private readonly bool[] connected = new bool[MaxPads];
    private readonly PadButton?[] stick = new PadButton?[MaxPads];
    private readonly double[] nextRepeat = new double[MaxPads];

    /// <summary>Feeds what the pads did since the last look; <paramref name="now"/> is the host's clock in seconds.</summary>
    public void Feed(InputState input, double now)
    {
        for (int pad = 0; pad < MaxPads; pad++)
        {
            bool available = Raylib.IsGamepadAvailable(pad);
            if (available != connected[pad])
            {
                connected[pad] = available;
                stick[pad] = null;
                Log.Info(available ? $"Gamepad {pad} connected: {Raylib.GetGamepadName_(pad)}" : $"Gamepad {pad} disconnected");
            }

            if (!available)
            {
                continue;
            }

            for (int i = 0; i < Buttons.Length; i++)
            {
                if (Raylib.IsGamepadButtonPressed(pad, Buttons[i]))
                {
                    input.FeedPad((PadButton)i);
                }
            }

            FeedStick(input, pad, now);
        }
    }

    /// <summary>The direction of a stick position, or null inside the dead zone; the larger axis wins.</summary>
    public static PadButton? Direction(float x, float y)
    {
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < DeadZone)
        {
            return null;
        }

        // Raylib's y axis grows downwards.
        return MathF.Abs(x) >= MathF.Abs(y) ? (x > 0f ? PadButton.DPadRight : PadButton.DPadLeft) : (y > 0f ? PadButton.DPadDown : PadButton.DPadUp);
    }

    private void FeedStick(InputState input, int pad, double now)
    {
        var direction = Direction(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        if (direction != stick[pad])
        {
            stick[pad] = direction;
            if (direction is { } pushed)
            {
                input.FeedPad(pushed);
                nextRepeat[pad] = now + FirstRepeat;
            }
        }
        else if (direction is { } held && now >= nextRepeat[pad])
        {
            input.FeedPad(held);
            nextRepeat[pad] = now + Repeat;
        }
    }
}
