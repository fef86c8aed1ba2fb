using Tessera.Platform;

namespace Tessera.Game;

/// <summary>A sound id and the clip it plays.</summary>
public sealed class SoundClipInfor
{
    public string id = "";

    public AudioClip? audioClip;
}
