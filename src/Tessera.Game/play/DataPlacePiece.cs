using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// One undo step. The lists are saved twice: as arrays and, after <see cref="Save"/>, as the text of their
/// array wrappers.
/// </summary>
[Record]
public sealed partial class DataPlacePiece
{
    /// <summary>Cells to show again when the step is taken back (or the cells a booster took off the board).</summary>
    [MaxItems(DataMode.MaxCells)]
    public List<int> blocksShowIndex = new();

    /// <summary>The cells the placed piece covered.</summary>
    [MaxItems(DataMode.MaxCells)]
    public List<int> blocksHideIndex = new();

    /// <summary>The tray before the move; −1 for an empty slot.</summary>
    [MaxItems(PieceManager.SlotCount)]
    public int[] pieces = new int[3];

    /// <summary>The move completed at least one line.</summary>
    public bool DestroyLine;

    public string dataPosition = "";

    public string dataPieces = "";

    public string dataPiecesShape = "";

    public string datablocksHideIndex = "";

    public string datablocksShowIndex = "";

    public string dataBombsIndex = "";

    /// <summary>Refreshes the wrapper strings from the arrays.</summary>
    public void Save()
    {
        dataPieces = JsonArray.ToJson(pieces ?? []);
        datablocksHideIndex = JsonArray.ToJson((blocksHideIndex ?? new List<int>()).ToArray());
        datablocksShowIndex = JsonArray.ToJson((blocksShowIndex ?? new List<int>()).ToArray());
    }

    /// <summary>
    /// Gives the texts the values the game writes: the wrapper strings those of the lists, the strings that are
    /// never given a value empty. True when one of them was different.
    /// </summary>
    internal bool MendTexts()
    {
        var before = (dataPosition, dataPieces, dataPiecesShape, datablocksHideIndex, datablocksShowIndex, dataBombsIndex);
        dataPosition = "";
        dataPiecesShape = "";
        dataBombsIndex = "";
        Save();
        return before != (dataPosition, dataPieces, dataPiecesShape, datablocksHideIndex, datablocksShowIndex, dataBombsIndex);
    }
}
