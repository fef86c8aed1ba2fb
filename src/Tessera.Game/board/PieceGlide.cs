using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The pieces' glides (growing when picked up, sliding back to or along the tray), as value animations with a
/// gentle slow end. A new glide of the same kind on a piece takes over the running one from where it stands.
/// </summary>
public static class PieceGlide
{
    public static void Move(SceneObject piece, Vector3 to, float seconds) => Start(UIAnimation.MoveLocal(piece, to, seconds));

    public static void Scale(SceneObject piece, Vector3 to, float seconds) => Start(UIAnimation.ScaleLocal(piece, to, seconds));

    /// <summary>Stops the piece's glides where they are, for good (the caller places it).</summary>
    public static void Stop(SceneObject piece)
    {
        UIAnimation.GetAnimation(piece, UIAnimation.Type.LocalPosition)?.Stop();
        UIAnimation.GetAnimation(piece, UIAnimation.Type.LocalScale)?.Stop();
        UIAnimation.DestroyAllAnimations(piece);
    }

    private static void Start(UIAnimation glide)
    {
        glide.style = UIAnimation.Style.OutQuad;
        glide.Play();
    }
}
