namespace Tessera.Platform;

/// <summary>A sound by reference. The host turns the name into something it can play.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float lengthSeconds = 0f)
    {
        Name = name;
        LengthSeconds = lengthSeconds;
    }

    public string Name { get; }

    public float LengthSeconds { get; }

    public override string ToString() => $"AudioClip '{Name}'";
}

/// <summary>A sound source: a looping clip (music) and one-shot clips, with a mute flag and a volume.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public float Volume { get; set; } = 1f;

    public bool PlayOnCreate { get; set; }

    /// <summary>The clip is playing (the host follows this flag for looping music).</summary>
    public bool IsPlaying { get; private set; }

    public void Play() => IsPlaying = Clip != null;

    public void Stop() => IsPlaying = false;

    /// <summary>Plays a clip once over whatever the source plays; a muted source plays nothing audible.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            return;
        }

        Engine?.Audio.Enqueue(new OneShot(clip, Volume * volumeScale, Mute, this));
    }

    protected override void OnCreate()
    {
        if (PlayOnCreate)
        {
            Play();
        }
    }
}

public readonly record struct OneShot(AudioClip Clip, float Volume, bool Muted, AudioSource Source);

/// <summary>
/// One-shot requests of the frame, drained by the host; tests can keep a history. The requests wait in an array, not a
/// list: a list of a struct would have its code compiled at run time.
/// </summary>
public sealed class AudioBus
{
    private OneShot[] pending = new OneShot[8];
    private int pendingCount;
    private List<OneShot>? history;

    public bool KeepHistory { get; set; }

    public List<OneShot> History => history ??= new();

    internal void Enqueue(OneShot shot)
    {
        if (pendingCount == pending.Length)
        {
            var larger = new OneShot[pending.Length * 2];
            Array.Copy(pending, larger, pendingCount);
            pending = larger;
        }

        pending[pendingCount++] = shot;
        if (KeepHistory)
        {
            History.Add(shot);
        }
    }

    /// <summary>Hands the requests since the last drain to the host and forgets them.</summary>
    public void Drain(Action<OneShot> play)
    {
        for (int i = 0; i < pendingCount; i++)
        {
            play(pending[i]);
        }

        // Cleared, so the array holds no clip or source past the frame.
        Array.Clear(pending, 0, pendingCount);
        pendingCount = 0;
    }

    public IEnumerable<string> PlayedNames(bool includeMuted = false) =>
        History.Where(s => includeMuted || !s.Muted).Select(s => s.Clip.Name);
}
