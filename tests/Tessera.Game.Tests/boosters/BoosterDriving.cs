using System.Numerics;
using Tessera.Game;
using Tessera.Game.Tests.Playing;
using Tessera.Platform;

namespace Tessera.Game.Tests.Boosters;

/// <summary>Drives the booster buttons and board taps of a started game with the fake pointer, as a player would.</summary>
internal static class BoosterDriving
{
    public const int Hammer = 0;
    public const int Row = 1;
    public const int Column = 2;
    public const int Undo = 3;

    public static BoosterManager Boosters(this PlayFixture play) => play.Refs.BoosterManager;

    public static UIRect ButtonRect(this PlayFixture play, int booster) => play.Boosters().rectButtonsBooster[booster]!;

    public static Button ButtonOf(this PlayFixture play, int booster) => play.ButtonRect(booster).GetComponent<Button>()!;

    /// <summary>The stock label of a booster button, as shown.</summary>
    public static string Label(this PlayFixture play, int booster) => play.ButtonRect(booster).GetComponent<LayoutId>()!.Label!.Text;

    public static string[] Labels(this PlayFixture play) => Enumerable.Range(0, 4).Select(play.Label).ToArray();

    /// <summary>Presses and releases on the centre of a booster button, a frame each.</summary>
    public static void PressBooster(this PlayFixture play, int booster)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        play.ButtonRect(booster).GetScreenCorners(corners);
        play.Host.Pointer.DownAt((corners[0] + corners[2]) / 2f);
        play.Host.Step();
        play.Host.Pointer.Up();
        play.Host.Step();
    }

    /// <summary>Presses and releases on a cell of the board, a frame each.</summary>
    public static void Tap(this PlayFixture play, BlockBoard cell)
    {
        play.Host.Pointer.DownAtWorld(cell.Transform.Position);
        play.Host.Step();
        play.Host.Pointer.Up();
        play.Host.Step();
    }

    /// <summary>The indices of the cells whose blocks are shown, in order.</summary>
    public static int[] Shown(this PlayFixture play) =>
        play.Board.GetBlocks.Where(c => !c.CanPlace).Select(c => c.blockIndex).OrderBy(i => i).ToArray();

    /// <summary>The current slot as the store holds it.</summary>
    public static DataMode Stored(this PlayFixture play)
    {
        var data = RecordSerializer.FromJson<DataInGame>(play.Game.Store.GetString(GameManager.DataKey, ""));
        data.Load();
        return data.FindDataMode(play.Slot.dataGameMode)!;
    }
}

/// <summary>An advertising service with a rewarded ad always ready (or never), that counts what it was asked to show.</summary>
internal sealed class CountingAdvertising : IAdvertising
{
    private readonly FakeAdvertising inner = new() { IsRewardedReady = true };

    public bool IsRewardedReady
    {
        get => inner.IsRewardedReady;
        set => inner.IsRewardedReady = value;
    }

    public bool IsInterstitialReady => inner.IsInterstitialReady;

    public int RewardedShown => inner.Rewarded.Count(r => r.Shown);

    public void Initialize(Action onDone) => inner.Initialize(onDone);

    public void SetPauseAppWhileAdShows(bool pause) => inner.SetPauseAppWhileAdShows(pause);

    public string TestUnitId(AdFormat format) => inner.TestUnitId(format);

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => inner.CreateBanner(unitId, size, position);

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        inner.LoadInterstitial(unitId, request, onLoaded);

    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        inner.LoadRewarded(unitId, request, onLoaded);
}
