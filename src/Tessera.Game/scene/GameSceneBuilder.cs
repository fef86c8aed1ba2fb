using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// Builds the game's one scene, one part after another. The order is the order in which behaviours are created,
/// and so the order in which they subscribe to the game flow's events: the game flow first (it loads the saved
/// data at creation, before anyone reads it), presentation and boards, then the tray, the play controller, the
/// boosters and the camera fit (the order in which a game's set-up must reach them), and the UI last (the
/// navigator shows the menu at its creation).
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>The looping music of the game.</summary>
    public const string MusicClip = "music";

    /// <param name="launch">A choice to play at once, as if picked on the menu and Play pressed, on the first frame.</param>
    /// <param name="services">The outside services (ads, analytics); none by default.</param>
    public static GameSceneRefs Build(Scene scene, SlotChoice? launch = null, GameServices? services = null)
    {
        var refs = new GameSceneRefs { Art = new BoardArt() };
        using (scene.BeginBuild())
        {
            BuildCamera(scene, refs);
            BuildGameFlow(scene, refs);
            BuildStatistics(scene, refs, services ?? GameServices.None);
            refs.DailyManager = DailyBuilder.BuildManager(scene, services ?? GameServices.None);
            BuildPresentation(scene, refs);
            BoardsBuilder.Build(scene, refs, refs.Art);
            TrayBuilder.Build(scene, refs);
            ModesBuilder.Build(scene, refs);
            BoostersBuilder.Build(scene, refs);
            HintBuilder.Build(scene, refs);
            EffectsBuilder.Build(scene, refs);
            TutorialBuilder.Build(scene, refs);
            PartsBuilder.Build(refs);
            BuildCameraFit(refs);
            UIBuilder.Build(scene, refs);
            FocusBuilder.Build(scene, refs);
            scene.CreateObject("Settings Shortcut").AddComponent<SettingsShortcut>();
            ServicesBuilder.Build(scene, refs, services ?? GameServices.None);
            refs.MenuScreen.launchChoice = launch;
        }

        return refs;
    }

    private static void BuildCamera(Scene scene, GameSceneRefs refs)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Transform.LocalPosition = SceneLayout.CameraPosition;
        refs.Camera = obj.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = SceneLayout.CameraBaseSize;
            c.BackgroundColor = SceneLayout.Background;
        });
    }

    /// <summary>The camera's fit to the board, made after the managers that a game's set-up must reach first.</summary>
    private static void BuildCameraFit(GameSceneRefs refs)
    {
        var camera = refs.Camera;
        refs.CameraSize = camera.SceneObject.AddComponent<CameraSize>(fit =>
        {
            fit.cameraObj = camera;
            fit.sizeCamera = SceneLayout.CameraBaseSize;
            fit.referenceScreen = ((int)UIBuilder.Reference.X, (int)UIBuilder.Reference.Y);
            fit.shapeLayout = refs.ShapeLayout;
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

    /// <summary>The statistics, loaded at creation, right after the saved games.</summary>
    private static void BuildStatistics(Scene scene, GameSceneRefs refs, GameServices services)
    {
        refs.StatisticsManager = scene.CreateObject("StatisticsManager").AddComponent<StatisticsManager>(stats =>
        {
            if (services.Dates != null)
            {
                stats.dates = services.Dates;
            }
        });
    }

    private static void BuildPresentation(Scene scene, GameSceneRefs refs)
    {
        var art = refs.Art;
        refs.SpriteManager = scene.CreateObject("SpriteManager").AddComponent<SpriteManager>(sprites =>
        {
            sprites.art = art;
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
}
