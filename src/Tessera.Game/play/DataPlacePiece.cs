namespace Tessera.Game;

/// <summary>
/// One undo step. The lists are saved twice: as arrays and, after <see cref="Save"/>, as the text of their
/// array wrappers.
/// </summary>
public sealed class DataPlacePiece
{
    /// <summary>Cells to show again when the step is taken back (or the cells a booster took off the board).</summary>
    public List<int> blocksShowIndex = new();

    /// <summary>The cells the placed piece covered.</summary>
    public List<int> blocksHideIndex = new();

    /// <summary>The tray before the move; −1 for an empty slot.</summary>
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
}
