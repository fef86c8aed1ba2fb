using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The one rule from the player's choice of mode and square board to a board type, a saved slot and a board
/// side. The chosen square board (0 for 8 by 8, 1 for 10 by 10) is kept while the hexagonal mode is chosen, so
/// that it applies again when a square-board mode is chosen afterwards.
/// </summary>
public sealed class ModeSelection
{
    public GameMode ChosenMode { get; private set; } = GameMode.CLASSIC;

    /// <summary>0 for the 8 by 8 board, 1 for the 10 by 10 board.</summary>
    public int ChosenBoard { get; private set; }

    public BoardType BoardType => BoardTypeFor(ChosenMode, ChosenBoard);

    public DataGameMode Slot => SlotFor(ChosenMode, ChosenBoard);

    public int BoardSide => BoardSideOf(BoardType);

    /// <summary>Chooses the mode; an unknown one is logged and the previous choice stays.</summary>
    public void ChooseMode(GameMode mode)
    {
        if (mode is < GameMode.CLASSIC or > GameMode.HEXA)
        {
            Log.Warning($"Unknown game mode {(int)mode}: the mode chosen stays {ChosenMode}.");
            return;
        }

        ChosenMode = mode;
    }

    /// <summary>Chooses the square board (0 or 1); an unknown one is logged and the previous choice stays.</summary>
    public void ChooseBoard(int squareBoard)
    {
        if (squareBoard is not (0 or 1))
        {
            Log.Warning($"Unknown square board {squareBoard}: the board chosen stays {ChosenBoard}.");
            return;
        }

        ChosenBoard = squareBoard;
    }

    public static BoardType BoardTypeFor(GameMode mode, int squareBoard) =>
        mode == GameMode.HEXA ? BoardType.Hexa : squareBoard == 1 ? BoardType.Classic_10x10 : BoardType.Classic_8x8;

    public static DataGameMode SlotFor(GameMode mode, int squareBoard) =>
        mode == GameMode.HEXA ? DataGameMode.HEXA : (DataGameMode)(2 * (int)mode + (squareBoard == 1 ? 1 : 0));

    public static int BoardSideOf(BoardType boardType) => BoardKinds.Of(boardType).Side;

    /// <summary>The tutorial board of a slot: 8 by 8 for slots 0, 2, 4; 10 by 10 for 1, 3, 5; hexagonal for 6.</summary>
    public static BoardType TutorialBoardOf(DataGameMode slot) =>
        slot == DataGameMode.HEXA ? BoardType.Hexa : ((int)slot % 2 == 1 ? BoardType.Classic_10x10 : BoardType.Classic_8x8);
}
