namespace Tessera.Game;

/// <summary>A choice of mode and square board (0 for 8 by 8, 1 for 10 by 10) to start in.</summary>
public readonly record struct SlotChoice(GameMode Mode, int Board);

/// <summary>
/// Starts the game of a slot the way the menu does: the choice goes to the game flow, the block images follow
/// the board type, exactly the chosen board's play area is shown, and the game is played.
/// </summary>
public static class SlotStarter
{
    public static void Start(GameSceneRefs refs, SlotChoice choice)
    {
        var selection = new ModeSelection();
        selection.ChooseBoard(choice.Board);
        selection.ChooseMode(choice.Mode);

        var flow = refs.GameManager;
        flow.SetGameMode(selection.ChosenMode);
        flow.SetBoardType(selection.BoardType);
        flow.CurrentDataGameMode = selection.Slot;
        refs.SpriteManager.SetupImage();

        refs.GameScreen.SetActive(true);
        foreach (var area in refs.BoardPlaying)
        {
            area.SetActive(false);
        }

        refs.BoardPlaying[(int)flow.GetBoardType].SetActive(true);
        flow.PlayGame();
    }
}

/// <summary>Starts a slot before its first frame, after every manager has subscribed to the game flow's events.</summary>
public sealed class SlotLauncher : MonoHandler
{
    public GameSceneRefs refs = null!;

    public SlotChoice choice;

    protected override void OnFirstFrame() => SlotStarter.Start(refs, choice);
}
