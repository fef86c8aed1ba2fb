using System.Numerics;
using Tessera.Platform;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Stands in for the game's scene until it exists: a main camera on a dark blue background, the title, a row of
/// sample blocks and a small UI canvas (<see cref="DemoCanvas"/>) that show the drawing at work.
/// Replace it in Program.cs.
/// </summary>
public sealed class DemoSceneFactory : IGameSceneFactory
{
    public static readonly Color Background = Color.FromRgb(0x14204A);

    public Scene CreateScene(DesktopOptions options)
    {
        var scene = new Scene("Placeholder");
        using (scene.BeginBuild())
        {
            var camera = scene.CreateObject("Main Camera");
            camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
            camera.AddComponent<Camera>(c =>
            {
                c.OrthographicSize = 5f;
                c.BackgroundColor = Background;
            });
            camera.AddComponent<QuitOnBack>();

            var title = scene.CreateObject("Title");
            title.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
            title.AddComponent<TextLabel>(t =>
            {
                t.Text = "Tessera";
                t.FontSize = 1.1f;
                t.Bold = true;
                t.Color = Color.FromRgb(0xF4F1E8);
            });

            int[] colours = [0xE8584A, 0xF2A93B, 0xF5D547, 0x5BC46A, 0x3FA9E0, 0x8E6CE0];
            for (int i = 0; i < colours.Length; i++)
            {
                bool hexagonal = i % 2 == 1;
                var sprite = new Sprite($"placeholder_block_{i}", hexagonal ? SpriteShape.HexBlock : SpriteShape.Block, Color.FromRgb(colours[i]), 0.75f, 0.75f);
                var block = scene.CreateObject($"Block {i}");
                block.Transform.LocalPosition = new Vector3((i - 2.5f) * 0.85f, 0f, 0f);
                block.AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
            }

            DemoCanvas.Build(scene);
        }

        return scene;
    }

    /// <summary>The back key quits, as it does on the game's menu.</summary>
    private sealed class QuitOnBack : Behaviour
    {
        protected override void OnFrame()
        {
            if (Input.BackPressed)
            {
                RunningEngine.Quit();
            }
        }
    }
}
