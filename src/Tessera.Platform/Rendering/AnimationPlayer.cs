namespace Tessera.Platform;

/// <summary>
/// Plays animation clips on its object, stepped once per frame after the per-frame hooks. Playing samples the clip
/// at time 0 at once; a clip that does not loop is sampled at 1 when its duration is over, then the player stops
/// and <see cref="Finished"/> runs. Hiding the object stops the player where it is.
/// </summary>
public sealed class AnimationPlayer : Component
{
    /// <summary>The clips; the first is the one <see cref="Play()"/> plays.</summary>
    public List<AnimationClip> Clips { get; } = new();

    public float Speed { get; set; } = 1f;

    /// <summary>Play the first clip whenever the object becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    public AnimationClip? Current { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds played of the current clip (counting loops).</summary>
    public float Time { get; private set; }

    /// <summary>Runs when a clip that does not loop reaches its end.</summary>
    public Action<AnimationPlayer>? Finished { get; set; }

    public float NormalizedTime
    {
        get
        {
            if (Current == null)
            {
                return 0f;
            }

            if (Current.Duration <= 0f)
            {
                return IsPlaying ? 0f : 1f;
            }

            return Current.Looping ? Time % Current.Duration / Current.Duration : MathUtil.Clamp01(Time / Current.Duration);
        }
    }

    /// <summary>Plays the first clip from its start; with no clip, logs a warning.</summary>
    public void Play()
    {
        if (Clips.Count == 0)
        {
            Log.Warning($"AnimationPlayer on '{SceneObject.Name}' has no clip to play.");
            return;
        }

        Play(Clips[0]);
    }

    /// <summary>Plays the named clip from its start; an unknown name logs a warning and changes nothing.</summary>
    public void Play(string clipName)
    {
        foreach (var clip in Clips)
        {
            if (clip.Name == clipName)
            {
                Play(clip);
                return;
            }
        }

        Log.Warning($"AnimationPlayer on '{SceneObject.Name}' has no clip '{clipName}'.");
    }

    public void Play(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Current = clip;
        Time = 0f;
        IsPlaying = true;
        Sample(0f);
    }

    /// <summary>Stops where it is; the object keeps the last pose.</summary>
    public void Stop() => IsPlaying = false;

    internal void Step(float dt)
    {
        var clip = Current;
        if (!IsPlaying || clip == null)
        {
            return;
        }

        Time += dt * Speed;
        if (clip.Looping && clip.Duration > 0f)
        {
            Sample(Time % clip.Duration / clip.Duration);
            return;
        }

        if (Time < clip.Duration)
        {
            Sample(Time / clip.Duration);
            return;
        }

        Sample(1f);
        if (IsPlaying && Current == clip)
        {
            IsPlaying = false;
            try
            {
                Finished?.Invoke(this);
            }
            catch (Exception e) when (!Rethrow)
            {
                Log.Error($"AnimationPlayer on '{SceneObject.Name}': the end of '{clip.Name}' failed: {e}");
            }
        }
    }

    private bool Rethrow => Engine?.RethrowHookFailures ?? true;

    private void Sample(float normalizedTime)
    {
        var clip = Current!;
        try
        {
            clip.Sample(SceneObject, normalizedTime);
        }
        catch (Exception e) when (!Rethrow)
        {
            // A sampler that fails once would fail every frame.
            Log.Error($"AnimationPlayer on '{SceneObject.Name}': '{clip.Name}' failed and stops: {e}");
            IsPlaying = false;
        }
    }

    internal override void Created()
    {
        Registration.Created(this, Engine?.Animations.Registry);
        if (PlayOnEnable && Clips.Count > 0 && SceneObject.ActiveInHierarchy)
        {
            Play();
        }
    }

    internal override void ActiveInHierarchyChanged(bool active)
    {
        Registration.ActiveChanged(this, Engine?.Animations.Registry, active);
        if (!active)
        {
            Stop();
        }
        else if (PlayOnEnable && Clips.Count > 0 && Scene.IsLoaded)
        {
            Play();
        }
    }

    internal override void DestroyedByScene() => Engine?.Animations.Registry.Remove(this);
}
