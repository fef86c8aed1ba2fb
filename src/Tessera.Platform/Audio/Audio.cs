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

/// <summary>One-shot requests of the frame, drained by the host; tests can keep a history.</summary>
public sealed class AudioBus
{
    private readonly List<OneShot> pending = new();

    public bool KeepHistory { get; set; }

    public List<OneShot> History { get; } = new();

    internal void Enqueue(OneShot shot)
    {
        pending.Add(shot);
        if (KeepHistory)
        {
            History.Add(shot);
        }
    }

    /// <summary>Hands the requests since the last drain to the host and forgets them.</summary>
    public void Drain(Action<OneShot> play)
    {
        foreach (var shot in pending)
        {
            play(shot);
        }

        pending.Clear();
    }

    public IEnumerable<string> PlayedNames(bool includeMuted = false) =>
        History.Where(s => includeMuted || !s.Muted).Select(s => s.Clip.Name);
}
