using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Desktop.Hosting;
using Tessera.Platform;

namespace Tessera.Desktop.Audio;

/// <summary>
/// Plays the engine's sounds through raylib: each frame it drains the one-shots (skipping muted ones) and makes
/// the music follow the looping source (playing, paused while muted or while the app is paused, stopped when no
/// looping source plays). Without an audio device it logs one warning and plays nothing. Main thread only.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    /// <summary>Copies of each sound, so a sound can overlap itself.</summary>
    public const int VoicesPerSound = 4;

    private readonly Dictionary<string, Voices> effects = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknownClips = new(StringComparer.Ordinal);
    private readonly List<AudioSource> sources = new();
    private readonly Action<OneShot> playOneShot;
    private Music music;
    private unsafe byte* musicFile;
    private bool musicLoaded;
    private bool musicStarted;
    private bool musicPaused;
    private bool clipsLoaded;

    private DesktopAudio(bool ready)
    {
        IsReady = ready;
        playOneShot = Play;
    }

    /// <summary>True when a device was opened and the sounds were loaded.</summary>
    public bool IsReady { get; }

    /// <summary>Opens the audio device and loads the clips (id to 16-bit mono samples at <see cref="SoundSynthesizer.SampleRate"/>).</summary>
    public static DesktopAudio Start(IReadOnlyDictionary<string, short[]> clips)
    {
        var audio = Open();
        audio.Load(clips);
        return audio;
    }

    /// <summary>Opens the audio device; without one the audio plays nothing (and needs no clips).</summary>
    public static DesktopAudio Open()
    {
        AlsaMessages.Silence();
        using (RaylibLog.Quiet())
        {
            Raylib.InitAudioDevice();
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device could be opened: the game runs without sound.");
            return new DesktopAudio(ready: false);
        }

        return new DesktopAudio(ready: true);
    }

    /// <summary>Loads the clips into the device (raylib keeps its own copies).</summary>
    public void Load(IReadOnlyDictionary<string, short[]> clips)
    {
        if (!IsReady)
        {
            return;
        }

        clipsLoaded = true;
        foreach (var (id, samples) in clips)
        {
            if (id == SoundSynthesizer.MusicId)
            {
                LoadMusic(samples);
            }
            else
            {
                LoadEffect(id, samples);
            }
        }
    }

    public void Update(Engine engine)
    {
        // Drained even without a device, so requests never pile up.
        engine.Audio.Drain(playOneShot);
        if (IsReady && musicLoaded)
        {
            FollowMusic(engine);
        }
    }

    public unsafe void Dispose()
    {
        foreach (var voices in effects.Values)
        {
            voices.Unload();
        }

        effects.Clear();
        if (musicLoaded)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            musicLoaded = false;
        }

        if (musicFile != null)
        {
            NativeMemory.Free(musicFile);
            musicFile = null;
        }

        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
    }

    private void Play(OneShot shot)
    {
        if (!IsReady || !clipsLoaded || shot.Muted)
        {
            return;
        }

        if (!effects.TryGetValue(shot.Clip.Name, out var voices))
        {
            if (unknownClips.Add(shot.Clip.Name))
            {
                Log.Warning($"No sound is made for the clip '{shot.Clip.Name}'.");
            }

            return;
        }

        var voice = voices.Next();
        Raylib.SetSoundVolume(voice, Math.Clamp(shot.Volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    private void FollowMusic(Engine engine)
    {
        AudioSource? playing = null;
        engine.Scene.FindAll(sources);
        foreach (var source in sources)
        {
            if (source.Loop && source.IsPlaying && source.IsActiveAndEnabled)
            {
                playing = source;
                break;
            }
        }

        sources.Clear();
        if (playing == null)
        {
            if (musicStarted)
            {
                Raylib.StopMusicStream(music);
                musicStarted = false;
                musicPaused = false;
            }

            return;
        }

        bool pause = playing.Mute || engine.IsPaused;
        if (!musicStarted)
        {
            if (pause)
            {
                return;
            }

            Raylib.PlayMusicStream(music);
            musicStarted = true;
        }
        else if (pause != musicPaused)
        {
            if (pause)
            {
                Raylib.PauseMusicStream(music);
            }
            else
            {
                Raylib.ResumeMusicStream(music);
            }
        }

        musicPaused = pause;
        Raylib.SetMusicVolume(music, Math.Clamp(playing.Volume, 0f, 1f));
        Raylib.UpdateMusicStream(music);
    }

    private unsafe void LoadEffect(string id, short[] samples)
    {
        Sound sound;
        fixed (short* data = samples)
        {
            // The samples are copied by the load; the frame count is per channel.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SoundSynthesizer.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"The sound '{id}' could not be loaded.");
            return;
        }

        effects[id] = new Voices(sound);
    }

    private unsafe void LoadMusic(short[] samples)
    {
        // The stream reads its file while it plays, so the file lives in native memory until disposal.
        byte[] file = WavEncoder.Encode(samples, SoundSynthesizer.SampleRate);
        musicFile = (byte*)NativeMemory.Alloc((nuint)file.Length);
        file.CopyTo(new Span<byte>(musicFile, file.Length));
        fixed (byte* type = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, musicFile, file.Length);
        }

        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning("The music could not be loaded.");
            NativeMemory.Free(musicFile);
            musicFile = null;
            return;
        }

        music.Looping = true;
        musicLoaded = true;
    }

    /// <summary>A sound and its aliases, played round-robin.</summary>
    private sealed class Voices
    {
        private readonly Sound[] voices = new Sound[VoicesPerSound];
        private int next;

        public Voices(Sound sound)
        {
            voices[0] = sound;
            for (int i = 1; i < voices.Length; i++)
            {
                voices[i] = Raylib.LoadSoundAlias(sound);
            }
        }

        public Sound Next()
        {
            var voice = voices[next];
            next = (next + 1) % voices.Length;
            return voice;
        }

        public void Unload()
        {
            for (int i = 1; i < voices.Length; i++)
            {
                Raylib.UnloadSoundAlias(voices[i]);
            }

            Raylib.UnloadSound(voices[0]);
        }
    }
}
