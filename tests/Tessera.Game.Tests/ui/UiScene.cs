/*
 * Builds the small canvas scene the UI tests share and drives its clock by hand. Objects are added
 * under the canvas, Start launches the host, and Step then advances it.
 */
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game.Tests.UI;

/// <summary>A headless scene with a canvas, stepped in quarter seconds unless told otherwise.</summary>
internal sealed class UiScene
{
    /// <summary>
    /// A quarter is exact in binary floating point, so two steps add up to exactly half a second.
    /// </summary>
    public const float Quarter = 0.25f;

    /// <summary>
    /// Leaves the host unstarted, so that a test can place objects first.
    /// </summary>
    public UiScene(int width = 1080, int height = 1920)
    {
        Scene = new Scene("ui");
        Host = new HeadlessHost(Scene, screenWidth: width, screenHeight: height);
        Canvas = Scene.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<UIRect>();
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public SceneObject Canvas { get; }

    public UIRect AddRect(string name, SceneObject? parent = null)
    {
        // Without a parent the object goes under the canvas.
        var obj = Scene.CreateObject(name, parent ?? Canvas);
        return obj.AddComponent<UIRect>();
    }

    public UIRect AddStretched(string name, SceneObject? parent = null)
    {
        var rect = AddRect(name, parent);
        rect.StretchToParent();
        return rect;
    }

    public UiScene Start()
    {
        // Returning the scene allows construction and start in one expression.
        Host.Start();
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames, Quarter);

    public static int CountAnimations(SceneObject obj) => obj.GetComponents<UIAnimation>().Count;

    public static float X(UIRect rect) => rect.AnchoredPosition.X;

    public static Vector3 Scale(UIRect rect) => rect.Transform.LocalScale;
}
