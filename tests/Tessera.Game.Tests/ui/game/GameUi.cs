using System.Numerics;
using PopUpFrameWork;
using ScreenFrameWork;
using Tessera.Platform;

namespace Tessera.Game.Tests.UI.Game;

/// <summary>
/// The whole game scene with its real play controller, opened on the menu with the tutorials done, driven through
/// its buttons with the fake pointer.
/// </summary>
internal sealed class GameUi : IDisposable
{
    /// <param name="adService">False plays without an advertising service, as a platform without one does.</param>
    /// <param name="modeCards">False leaves the mode cards unread (a fresh store only), so each mode's first game opens on its card.</param>
    public GameUi(int width = 1080, int height = 1920, IPreferenceStore? store = null, bool rewardedAdReady = false, bool adService = true, bool modeCards = true)
    {
        if (store == null)
        {
            store = new MemoryPreferenceStore();
            store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(new GameSetting()));
            if (modeCards)
            {
                store.SetInt(ModeCardsSeen.Key, GameFixture.AllModeCards);
            }
        }

        Game = new GameFixture(store, width: width, height: height, playSide: false);
        Ads = new FakeAdvertising { IsRewardedReady = rewardedAdReady };
        Refs.Ads.Advertising = adService ? Ads : null;
        Game.Start();
    }

    public GameFixture Game { get; }

    public FakeAdvertising Ads { get; }

    public GameSceneRefs Refs => Game.Refs;

    public HeadlessHost Host => Game.Host;

    public GameManager Flow => Game.Flow;

    public MenuScreen Menu => Refs.MenuScreen;

    public string Screen => Refs.ScreenManager.CurrentScreenId;

    public IEnumerable<string> OpenPopups => Refs.PopupManager.ActivePopups.Select(p => IdOf(p));

    /// <summary>The shown button with this layout id: active, visible and not faded out.</summary>
    public Button? Find(string id)
    {
        foreach (var layout in Host.Scene.FindAll<LayoutId>())
        {
            if (layout.Id == id && layout.SceneObject.ActiveInHierarchy
                && OpacityGroup.EffectiveAlpha(layout.SceneObject) > 0f)
            {
                return layout.GetComponent<Button>();
            }
        }

        return null;
    }

    /// <summary>Presses and releases the pointer on the centre of a shown button, a frame each.</summary>
    public void Click(string id)
    {
        var button = Find(id) ?? throw new InvalidOperationException($"No button '{id}' is shown.");
        Span<Vector2> corners = stackalloc Vector2[4];
        button.GetComponent<UIRect>()!.GetScreenCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        Host.Pointer.DownAt(centre);
        Host.Step();
        Host.Pointer.Up();
        Host.Step();
    }

    /// <summary>Lets transitions and pending tasks settle.</summary>
    public void Settle(float seconds = 0.5f) => Host.RunFor(seconds);

    public void Dispose() => Game.Dispose();

    private string IdOf(Popup popup) =>
        Refs.PopupManager.popupInfos.FirstOrDefault(info => info.popup == popup)?.popupId ?? "?";
}
