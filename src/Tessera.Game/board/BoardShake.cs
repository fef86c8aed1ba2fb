/*
 * Play records the resting position and starts a timer, OnFrame offsets the transform from that
 * position until the time runs out, and Stop, also reached on disabling, puts it back exactly.
 */
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>The board's shake: a short, fading side-to-side jolt around where the board rests.</summary>
public sealed class BoardShake : MonoHandler
{
    public float duration = 0.35f;

    /// <summary>Largest offset, in local units.</summary>
    public float amplitude = 0.18f;

    /// <summary>Jolts per second.</summary>
    public float frequency = 22f;

    private Vector3 rest;
    private float elapsed;

    public bool IsPlaying { get; private set; }

    public override bool IsIdle => !IsPlaying;

    public void Play()
    {
        // A replay mid-shake keeps the first rest, since the displaced position read now would
        // shift the board for good.
        if (!IsPlaying)
        {
            rest = Transform.LocalPosition;
        }

        elapsed = 0f;
        IsPlaying = true;
    }

    protected override void OnFrame()
    {
        if (!IsPlaying)
        {
            return;
        }

        elapsed += Time.DeltaTime;
        if (elapsed >= duration)
        {
            Stop();
            return;
        }

        // Halfway, at 0.175 s, fade is 0.5, so x swings at most 0.09.
        float fade = 1f - elapsed / duration;
        float phase = elapsed * frequency * MathF.Tau;
        Transform.LocalPosition = rest + new Vector3(MathF.Sin(phase), 0.5f * MathF.Sin(phase * 1.7f), 0f) * (amplitude * fade);
    }

    protected override void OnDisabled() => Stop();

    private void Stop()
    {
        // When nothing plays, rest may be stale or still zero and must not be applied.
        if (IsPlaying)
        {
            IsPlaying = false;
            Transform.LocalPosition = rest;
        }
    }
}
