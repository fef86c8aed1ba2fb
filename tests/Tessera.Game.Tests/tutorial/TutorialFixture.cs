using System.Numerics;
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Tutorial;

/// <summary>
/// The whole game scene on a fresh store (both tutorials pending), started into a slot with the real play
/// controller; the tutorial's pieces are dragged with the fake pointer.
/// </summary>
internal sealed class TutorialFixture : IDisposable
{
    /// <param name="setting">The settings stored before the start; none, as on a first start, when not given.</param>
    /// <param name="modeCards">False leaves the mode cards unread, so the tutorial's end opens the mode's card.</param>
    public TutorialFixture(GameMode mode = GameMode.CLASSIC, int squareBoard = 0, int seed = 1, GameSetting? setting = null, bool modeCards = true)
    {
        var store = new MemoryPreferenceStore();
        if (modeCards)
        {
            store.SetInt(ModeCardsSeen.Key, ModeCardsSeen.All);
        }

        if (setting != null)
        {
            store.SetString(GameManager.SettingKey, RecordSerializer.ToJson(setting));
        }

        Game = new GameFixture(store, new SlotChoice(mode, squareBoard), playSide: false);
        GameRandom.Seed(seed);
        Game.Start();
    }

    public GameFixture Game { get; }

    public HeadlessHost Host => Game.Host;

    public GameSceneRefs Refs => Game.Refs;

    public GameManager Flow => Game.Flow;

    public TutorialManager Tutorial => Refs.TutorialManager;

    public PieceManager Tray => Refs.PieceManager;

    public PlayingManager Playing => Refs.PlayingManager;

    public BoardContainer Board => Playing.GetCurrentBoard!;

    public MemoryPreferenceStore Store => (MemoryPreferenceStore)Game.Store;

    /// <summary>The steps of the board being played.</summary>
    public List<TutorialBoardData> Steps => Tutorial.tutorialSteps[BoardKinds.Of(Flow.GetBoardType).Type]!;

    /// <summary>The list whose length decides when this board's tutorial ends.</summary>
    public List<TutorialBoardData> DecidingSteps =>
        Flow.GetBoardType == BoardType.Hexa ? Tutorial.tutorialBoardDatasHexa : Tutorial.tutorialBoardDatasClassic;

    public TutorialBoardData Step => Tutorial.CurrentTutorialBoardData ?? throw new InvalidOperationException("No tutorial step.");

    public GameSetting StoredSettings => RecordSerializer.FromJson<GameSetting>(Store.GetString(GameManager.SettingKey, ""));

    public IEnumerable<string> OpenPopups => Refs.PopupManager.ActivePopups.Select(Refs.PopupManager.IdOf);

    /// <summary>The cells of the board showing a block, by index.</summary>
    public IEnumerable<int> FilledCells => Board.GetBlocks.Where(c => !c.CanPlace).Select(c => c.blockIndex);

    public void WaitForStep(int step) =>
        Assert.True(Host.RunUntil(() => Tutorial.ShownStep == step, 3f), $"step {step} never showed (shown: {Tutorial.ShownStep})");

    /// <summary>Presses on the step's piece (slot 1).</summary>
    public Piece Press()
    {
        var piece = Tray.piecesInGame[1] ?? throw new InvalidOperationException("The tray's middle slot is empty.");
        Host.Pointer.DownAtWorld(piece.blockObjs[0].Transform.Position);
        Host.Step();
        return piece;
    }

    /// <summary>Holds the pressed piece with its origin at a world point until it has grown.</summary>
    public void HoldAt(Vector3 origin)
    {
        Host.Pointer.MoveToWorld(origin - new Vector3(0f, Piece.LiftAbovePointer, 0f));
        Host.Step(10);
    }

    public void Release()
    {
        Host.Pointer.Up();
        Host.Step();
    }

    /// <summary>Drags the step's piece to where the hand points and lets it go; the clearing follows.</summary>
    public Piece DropOnTarget()
    {
        var piece = Press();
        HoldAt(Step.targetHand!.Position);
        Release();
        Host.RunFor(0.1f);
        return piece;
    }

    /// <summary>Plays every step left as the hand shows it and waits for the tutorial's end; the number of steps played.</summary>
    public int PlayThrough()
    {
        int played = 0;
        while (Flow.TutorialMode)
        {
            Assert.True(Host.RunUntil(() => Tutorial.ShownStep > 0, 2f), "no step showed");
            int step = Tutorial.ShownStep;
            DropOnTarget();
            played++;
            Assert.True(Host.RunUntil(() => !Flow.TutorialMode || Tutorial.ShownStep == step + 1, 2f), $"nothing followed step {step}");
        }

        return played;
    }

    /// <summary>Drags a tray piece over the board until it fits somewhere and drops it there; false when it fits nowhere.</summary>
    public bool PlaceAnywhere(int slot)
    {
        var piece = Tray.piecesInGame[slot] ?? throw new InvalidOperationException($"Tray slot {slot} is empty.");
        Host.Pointer.DownAtWorld(piece.blockObjs[0].Transform.Position);
        Host.Step();
        foreach (var cell in Board.GetBlocks)
        {
            var origin = cell.Transform.Position - piece.blockObjs[0].Transform.LocalPosition;
            HoldAt(origin);
            if (piece.CanPlacePiece)
            {
                Release();
                Host.RunFor(0.1f);
                return true;
            }
        }

        Release();
        return false;
    }

    public void Dispose() => Game.Dispose();
}
