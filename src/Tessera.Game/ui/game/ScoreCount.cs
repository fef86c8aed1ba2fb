/*
 * Eases a number upward: Jump or To sets the target, Step advances the shown value by the seconds
 * given, and WriteTo puts it on a label.
 */
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>A shown number easing to its target over <see cref="ScoreCounter.CountSeconds"/>, with its text made only when it changes.</summary>
public sealed class ScoreCount
{
    private int from;
    private int target;
    private float elapsed = ScoreCounter.CountSeconds;
    /// <summary>
    /// Differs from the initial 0, so the first WriteTo writes even that.
    /// </summary>
    private int written = int.MinValue;

    public int Shown { get; private set; }

    public int Target => target;

    public bool Done => Shown == target;

    public void Jump(int value)
    {
        from = target = Shown = value;
        elapsed = ScoreCounter.CountSeconds;
    }

    public void To(int value)
    {
        if (value <= Shown)
        {
            Jump(value);
            return;
        }

        // Restarting the ease for an unchanged target would delay its end.
        if (value == target)
        {
            return;
        }

        from = Shown;
        target = value;
        elapsed = 0f;
    }

    public void Step(float seconds)
    {
        if (Done)
        {
            return;
        }

        elapsed += seconds;
        float p = Math.Clamp(elapsed / ScoreCounter.CountSeconds, 0f, 1f);
        float eased = 1f - (1f - p) * (1f - p);
        // The long difference cannot overflow, and Min stops float rounding from passing the
        // target. From 0 to 100 at half time, eased is 0.75 and 75 shows.
        Shown = p >= 1f ? target : (int)Math.Min(target, from + (long)MathF.Floor((float)((long)target - from) * eased));
    }

    public void WriteTo(ITextElement? label)
    {
        if (label == null || written == Shown)
        {
            return;
        }

        written = Shown;
        label.Text = GameText.Current.Number(Shown);
    }
}
