using Tessera.Platform;

namespace Tessera.Game;

/// <summary>Plays one-shot sounds by id, and applies the saved mute flags to the music and sound sources.</summary>
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    public const string BlockSelected = "block_selected";
    public const string BlockPlace = "block_place";
    public const string BlockMiss = "block_miss";
    public const string DestroySquare = "destroy_square";
    public const string DestroyHexa = "destroy_hexa";
    public const string Explosion = "explosion";
    public const string GameOver = "gameOver";
    public const string ButtonClick = "Button";
    public const string NewBest = ScoreCounter.NewBestSound;

    /// <summary>A bomb's detonation: louder and longer than a line's burst.</summary>
    public const string BombBlast = "bomb_blast";

    /// <summary>Every id the game plays.</summary>
    public static readonly IReadOnlyList<string> SoundIds =
        [BlockSelected, BlockPlace, BlockMiss, DestroySquare, DestroyHexa, Explosion, GameOver, ButtonClick, NewBest, BombBlast];

    public List<SoundClipInfor> soundClipInfors = new();

    public AudioSource musicSource = null!;

    public AudioSource soundSource = null!;

    /// <summary>Sound true: mutes the sound source exactly when sounds are muted; false: the music source likewise.</summary>
    public void MuteSource(bool sound)
    {
        var setting = GameManager.Instance?.GetGameSetting;
        if (setting == null)
        {
            return;
        }

        if (sound)
        {
            soundSource.Mute = setting.muteSound;
        }
        else
        {
            musicSource.Mute = setting.muteMusic;
        }
    }

    /// <summary>Plays the clip of the first entry with this id (exact match) once; an unknown id plays nothing.</summary>
    public void SoundPlayOneShot(string nameSound)
    {
        foreach (var info in soundClipInfors)
        {
            if (string.Equals(info.id, nameSound, StringComparison.Ordinal))
            {
                soundSource.PlayOneShot(info.audioClip);
                return;
            }
        }
    }

    public void ButtonClickedSound() => SoundPlayOneShot(ButtonClick);

    protected override void OnFirstFrame()
    {
        MuteSource(false);
        MuteSource(true);
    }
}
