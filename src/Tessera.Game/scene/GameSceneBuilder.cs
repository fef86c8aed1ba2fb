using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Builds the game's one scene. The order of the steps is the order in which behaviours are created, and so the
/// order in which they subscribe to the game flow's events: the game flow first (it loads the saved data at
/// creation, before anyone reads it), then presentation and boards, then the tray before the play controller
/// (the tray's set-up must pick the piece templates before the controller fills the tray).
/// </summary>
public static partial class GameSceneBuilder
{
    /// <summary>The looping music of the game.</summary>
    public const string MusicClip = "music";

    /// <param name="startSlot">A slot to start straight into before the first frame (until the menu does it).</param>
    public static GameSceneRefs Build(Scene scene, SlotChoice? startSlot = null)
    {
        var refs = new GameSceneRefs { Art = new BoardArt() };
        using (scene.BeginBuild())
        {
            BuildCamera(scene, refs);
            BuildGameFlow(scene, refs);
            BuildPresentation(scene, refs);
            refs.GameScreen = scene.CreateObject("GameScreen");
            BoardsBuilder.Build(scene, refs, refs.Art);
            BuildScoreLabels(scene, refs);

            // The templates, the tray, the play controller and the modes (PiecesBuilder.cs).
            BuildTemplatesAndEffects(scene, refs);
            BuildTrayAndPlayController(scene, refs);
            BuildModes(scene, refs);

            BuildServices(scene, refs);
            if (startSlot is { } choice)
            {
                scene.CreateObject("SlotLauncher").AddComponent<SlotLauncher>(l =>
                {
                    l.refs = refs;
                    l.choice = choice;
                });
            }
        }

        return refs;
    }

    /// <summary>TemplatesManager with the piece templates of both board kinds, and the effect pools.</summary>
    static partial void BuildTemplatesAndEffects(Scene scene, GameSceneRefs refs);

    /// <summary>PieceManager (tray slots at <see cref="SceneLayout.TrayCentreY"/>) and then PlayingManager with the three boards.</summary>
    static partial void BuildTrayAndPlayController(Scene scene, GameSceneRefs refs);

    /// <summary>The mode objects that register with the play controller.</summary>
    static partial void BuildModes(Scene scene, GameSceneRefs refs);

    private static void BuildCamera(Scene scene, GameSceneRefs refs)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Transform.LocalPosition = SceneLayout.CameraPosition;
        refs.Camera = obj.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = SceneLayout.CameraBaseSize;
            c.BackgroundColor = SceneLayout.Background;
        });
        var camera = refs.Camera;
        refs.CameraSize = obj.AddComponent<CameraSize>(fit =>
        {
            fit.cameraObj = camera;
            fit.sizeCamera = SceneLayout.CameraBaseSize;
        });
    }

    private static void BuildGameFlow(Scene scene, GameSceneRefs refs)
    {
        refs.GameManager = scene.CreateObject("GameManager").AddComponent<GameManager>(flow =>
        {
            flow.dataInGame = new DataInGame();
            flow.gameSetting = new GameSetting { fillTimer = 0f };
        });
    }

    private static void BuildPresentation(Scene scene, GameSceneRefs refs)
    {
        var art = refs.Art;
        refs.SpriteManager = scene.CreateObject("SpriteManager").AddComponent<SpriteManager>(sprites =>
        {
            sprites.blocksContainer2D = art.FlatBlocks();
            sprites.blocksContainer3D = art.RaisedBlocks();
            sprites.textEffects = new List<Sprite>(art.Praise);
            sprites.blockShow2D = [art.SquareFlat, art.SquareFlatGrey];
            sprites.blockShow3D = [art.SquareRaised, art.SquareRaisedGrey];
        });

        var sound = scene.CreateObject("SoundManager");
        var music = scene.CreateObject("Music", sound).AddComponent<AudioSource>(s =>
        {
            s.Clip = new AudioClip(MusicClip);
            s.Loop = true;
            s.PlayOnCreate = true;
        });
        var effects = scene.CreateObject("Sounds", sound).AddComponent<AudioSource>();
        refs.SoundManager = sound.AddComponent<SoundManager>(manager =>
        {
            manager.musicSource = music;
            manager.soundSource = effects;
            foreach (var id in SoundManager.SoundIds)
            {
                manager.soundClipInfors.Add(new SoundClipInfor { id = id, audioClip = new AudioClip(id) });
            }
        });
    }

    private static void BuildScoreLabels(Scene scene, GameSceneRefs refs)
    {
        var screen = refs.GameScreen;
        refs.ScoreLabel = Label(scene, screen, "Score", SceneLayout.ScorePosition, 1.1f, TextAlignment.Center, "0");
        refs.BestScoreLabel = Label(scene, screen, "BestScore", SceneLayout.BestScorePosition + new Vector3(0.15f, 0f, 0f), 0.5f, TextAlignment.Left, "0");
        Label(scene, screen, "BestCaption", SceneLayout.BestScorePosition - new Vector3(0.15f, 0f, 0f), 0.5f, TextAlignment.Right, "BEST");

        var flow = refs.GameManager;
        flow.currentScoreText = refs.ScoreLabel;
        flow.bestScoreText = refs.BestScoreLabel;
    }

    private static void BuildServices(Scene scene, GameSceneRefs refs)
    {
        refs.Ads = scene.CreateObject("AdNetwork").AddComponent<AdNetworkScript>();
    }

    private static TextLabel Label(Scene scene, SceneObject parent, string name, Vector3 position, float size, TextAlignment alignment, string text)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj.AddComponent<TextLabel>(label =>
        {
            label.Text = text;
            label.FontSize = size;
            label.Alignment = alignment;
            label.Bold = name == "Score";
            label.SortingOrder = 20;
        });
    }
}
