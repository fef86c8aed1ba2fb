/*
 * Plays the real game scene on a headless host, once per language and window size, and gathers
 * each visible text that the painter marks as too wide. The scene is started first and then
 * switched to the language; after that come the screens, the best-score banner, the registered
 * popups and a few popups with long contents. At each stop PaintAndLook paints through
 * MeasuringSurface, which only measures, and then reads the texts' Overflows. Findings collect in
 * one set that is asserted at the very end, so a single run names them all.
 */
using System.Numerics;
using PopUpFrameWork;
using Raylib_cs;
using ScreenFrameWork;
using Tessera.Desktop.Hosting;
using Tessera.Desktop.UI;
using Tessera.Game;
using Tessera.Platform;
using PColor = Tessera.Platform.Color;

namespace Tessera.Desktop.Tests.UI;

/// <summary>
/// Every text of every screen and popup, in every language, in a tall and a wide window, painted headless with the
/// glyph advances of the real font: none may be wider than its box once shrunk as far as the painter shrinks.
/// </summary>
public sealed class TextFitTests
{
    /// <summary>
    /// Both faces are needed, since bold texts are measured with their own advances; if either file
    /// is absent the test is skipped.
    /// </summary>
    private const string Regular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string Bold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    public static TheoryData<string, int, int> LanguagesAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in Languages.All)
        {
            // Two cases per language: a tall window, then a wide one.
            data.Add(language.Code, 540, 960);
            data.Add(language.Code, 1280, 720);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LanguagesAndWindows))]
    public void No_text_of_any_screen_or_popup_is_wider_than_its_box(string code, int width, int height)
    {
        if (!File.Exists(Regular) || !File.Exists(Bold))
        {
            Assert.Skip("DejaVu Sans is not installed (apt-get install fonts-dejavu-core): the real glyph widths are not at hand.");
        }

        var language = Languages.Named(code);
        // The language's own characters go into the measured set; a character outside the set is
        // measured as a question mark.
        var surface = new MeasuringSurface(language.Characters);
        var painter = new UiPainter(surface);
        var scene = new GameSceneFactory().CreateScene(new DesktopOptions { DataDirectory = "/tmp", Mode = LaunchMode.Classic, Board = 8 });
        var store = new MemoryPreferenceStore();
        // The setting is stored before the host starts, so the game finds a saved setting from its
        // first frame.
        store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
        var host = new HeadlessHost(scene, store, width, height).Start();
        host.RunFor(3f);
        var game = scene.FindFirst<GameManager>()!;
        // The language changes on a running game, so the texts already on screen have to follow
        // the switch.
        game.languageChoice.Set(language);

        // The menu's longer slot line: a game under way, with a best of six digits.
        var resumed = game.GetDataInGame.FindDataMode(DataGameMode.TIME_8X8)!;
        resumed.bestScore = 123456;
        resumed.currentScore = 98765;

        // A set lists a text once per place however often it is found, and ordinal sorting keeps
        // the failure message in the same order on every machine.
        var overflowing = new SortedSet<string>(StringComparer.Ordinal);
        void PaintAndLook(string where, bool settle = true)
        {
            if (settle)
            {
                // Lets a screen finish appearing. Callers that have already run the host to the
                // moment they want pass settle: false.
                host.RunFor(1f);
            }

            // Painting comes first because it is what measures the texts; Overflows is read for
            // the frame just painted.
            painter.Paint(host.Engine.UI, host.Engine.Display);
            foreach (var text in scene.FindAll<UIText>())
            {
                // A text faded out completely by its opacity groups cannot be seen, so its width
                // does not matter.
                if (text.Overflows && OpacityGroup.EffectiveAlpha(text.SceneObject) > 0f)
                {
                    overflowing.Add($"{where}: \"{text.Text}\"");
                }
            }
        }

        foreach (var screen in new[] { GameScreen.ScreenId, MenuScreen.ScreenId, StatisticsScreen.ScreenId, DailyScreen.ScreenId })
        {
            scene.FindFirst<ScreenManager>()!.Show(screen);
            PaintAndLook(screen);
        }

        // The game screen's "New best!" banner, shown as a new best shows it.
        scene.FindFirst<ScreenManager>()!.Show(GameScreen.ScreenId);
        host.RunFor(1f);
        game.scoreCounter!.banner!.SetActive(true);
        host.RunFor(0.1f);
        PaintAndLook("game newBest", settle: false);
        // Switched off again so that the banner is not on screen during the popup looks below.
        game.scoreCounter.banner.SetActive(false);

        var popups = PopupManager.Of(scene)!;
        void ShowAndLook(string id, string where, object[]? data = null, Action? then = null)
        {
            popups.Show(id, data);
            host.RunFor(1f);
            // Runs after the popup has opened, so the texts it sets replace those the popup chose
            // for itself.
            then?.Invoke();
            host.RunFor(0.1f);
            PaintAndLook(where, settle: false);
            while (popups.ActivePopups.Count > 0)
            {
                // Closes from the top down. No frame runs inside the loop, so Hide(true) must take
                // the popup off the list at once or the loop would not end.
                popups.ActivePopups[^1].Hide(true);
            }
        }

        // Going through the registered list covers a newly added popup without a change here; each
        // must be able to open with null data.
        foreach (var info in popups.popupInfos)
        {
            ShowAndLook(info.popupId, info.popupId);
        }

        // Each mode's card, and the panels' longest moments: a new best and a bomb that went off.
        foreach (var mode in new[] { GameMode.CLASSIC, GameMode.TIME, GameMode.BOMB, GameMode.HEXA })
        {
            ShowAndLook(ModeInfoPopup.PopupId, $"{ModeInfoPopup.PopupId} {mode}", [mode]);
        }

        ShowAndLook(GameOverPopup.PopupId, "gameOver moments", [123456, 123456], () =>
        {
            // The interstitial card that comes with the panel would hide it.
            scene.FindFirst<InterstitialAdCard>()?.Hide(true);
            host.RunFor(1f);
            var over = scene.FindFirst<GameOverPopup>()!;
            over.causeText!.Text = GameOverPopup.BombCause;
            over.bestCaption!.Text = GameText.Get("over.newBest");
        });
        ShowAndLook(SecondChancePopup.PopupId, "secondChance moments", then: () =>
            scene.FindFirst<SecondChancePopup>()!.causeText!.Text = GameOverPopup.BombCause);

        // An empty set proves nothing if no text was painted, so a minimum number of measurements
        // is required. Repeated measurements of one text count too.
        Assert.True(surface.Measured > 100, $"only {surface.Measured} texts were measured");
        Assert.Empty(overflowing);
    }

    /// <summary>Draws nothing; measures a text as raylib does, from the glyph advances of the real faces at the atlas size.</summary>
    private sealed class MeasuringSurface : IUiSurface
    {
        /// <summary>
        /// Advances are loaded at this size and scaled linearly: 48 at size 96 becomes 12 at size
        /// 24.
        /// </summary>
        private const int BaseSize = 96;
        private readonly Dictionary<int, float> regular;
        private readonly Dictionary<int, float> bold;

        public MeasuringSurface(string letters)
        {
            // The range is printable ASCII, 32 to 126. It must keep the question mark, which
            // MeasureText falls back on. Runes keep a surrogate pair together as one code point.
            var codepoints = Enumerable.Range(32, 95).Concat((letters + "×★☆…•–—·°←→↑↓✓✔✕♪♫").EnumerateRunes().Select(r => r.Value)).Distinct().ToArray();
            regular = Advances(Regular, codepoints);
            bold = Advances(Bold, codepoints);
        }

        public int Measured { get; private set; }

        public UiTexture White { get; } = new(1, 1, 1);

        public UiTexture TextureFor(Sprite sprite, float physicalPixels) => new(2, 64, 64);

        public void Quad(UiTexture texture, in UiVertex a, in UiVertex b, in UiVertex c, in UiVertex d)
        {
        }

        public void Triangle(UiTexture texture, in UiVertex a, in UiVertex b, in UiVertex c)
        {
        }

        public Vector2 MeasureText(string text, float size, bool isBold)
        {
            Measured++;
            var advances = isBold ? bold : regular;
            float width = 0f;
            foreach (var rune in text.EnumerateRunes())
            {
                width += advances.TryGetValue(rune.Value, out float a) ? a : advances['?'];
            }

            // Advances of 48 and 60 at size 24 give 108 * 24 / 96 = 27. The height is that of a
            // single line.
            return new Vector2(width * size / BaseSize, size);
        }

        public void Text(string text, Vector2 topLeft, float rotationDegrees, float size, PColor color, bool bold)
        {
        }

        private static unsafe Dictionary<int, float> Advances(string path, int[] codepoints)
        {
            var bytes = File.ReadAllBytes(path);
            var advances = new Dictionary<int, float>();
            // The arrays stay pinned while raylib reads them through raw pointers.
            fixed (byte* data = bytes)
            fixed (int* points = codepoints)
            {
                var glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, points, codepoints.Length, FontType.Default);
                for (int i = 0; i < codepoints.Length; i++)
                {
                    // A glyph without an advance counts as its bitmap's width plus its offset: 30
                    // and 2 give 32.
                    advances[glyphs[i].Value] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width + glyphs[i].OffsetX;
                }

                // The glyphs are native memory, so their numbers are copied into the dictionary
                // before this call.
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }

            return advances;
        }
    }
}
