namespace Tessera.Game;

/// <summary>Gives a button the click sound, played when the pointer goes down on it (before the button acts).</summary>
public sealed class SoundButton : MonoHandler
{
    /// <summary>The pointer went down on this object.</summary>
    public void OnPointerDown() => SoundManager.Instance?.ButtonClickedSound();
}
