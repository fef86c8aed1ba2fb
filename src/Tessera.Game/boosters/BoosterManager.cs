namespace Tessera.Game;

/// <summary>
/// The least of the booster manager the play controller talks to: until the boosters are built no booster is
/// ever armed, so a tap on the board applies nothing.
/// </summary>
public partial class BoosterManager : SingletonComponent<BoosterManager>
{
    private BoosterType boosterType = BoosterType.NONE;

    /// <summary>The booster armed by the player, or NONE.</summary>
    public BoosterType GetBoosterType => boosterType;

    /// <summary>Disarms the booster.</summary>
    public void OnEventBoosterCancel() => boosterType = BoosterType.NONE;

    /// <summary>Applies the armed booster to a cell; true when it was used.</summary>
    public bool ActiveEffectBooster(BlockBoard blockBoard)
    {
        _ = blockBoard;
        return false;
    }

    /// <summary>Ends the use of a booster (its number, 0 for none): takes one from its stock and disarms it.</summary>
    public void CompleteUsedBooster(int Booster)
    {
        _ = Booster;
        boosterType = BoosterType.NONE;
    }

    /// <summary>The undo button follows whether a move can be taken back.</summary>
    public void VisibleButtonUndo()
    {
    }

    /// <summary>A new game: nothing is armed.</summary>
    public void SetupPlayGame() => boosterType = BoosterType.NONE;

    protected override void OnFirstFrame()
    {
        var game = GameManager.Instance;
        if (game != null)
        {
            game.SetupPlayGame += SetupPlayGame;
            game.ReturnHome += OnEventBoosterCancel;
        }
    }
}
