using Tessera.Platform;

namespace Tessera.Game;

/// <summary>Gives a button the click sound, played when the pointer goes down on it (before the button acts).</summary>
public sealed class SoundButton : MonoHandler, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => SoundManager.Instance?.ButtonClickedSound();
}
