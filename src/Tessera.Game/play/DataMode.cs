using Tessera.Platform;

namespace Tessera.Game;

/// <summary>One saved slot: the game in progress in one combination of mode and board.</summary>
public sealed class DataMode
{
    /// <summary>Undo steps kept per slot.</summary>
    public const int MaxSteps = 4;

    public DataGameMode dataGameMode;

    public int currentScore;

    public int bestScore;

    /// <summary>The undo steps, oldest first.</summary>
    public List<DataPlacePiece> dataPlacePieces = new();

    /// <summary>The blockIndex of every occupied cell, in the order the cells were filled.</summary>
    public List<int> blocksModeIndex = new();

    /// <summary>The tray: a piece id per tray slot, −1 for an empty slot.</summary>
    public int[] piecesId = new int[3];

    public List<BombDetail> bombDetails = new();

    /// <summary>The bomb mode's move counter at its last move (written, never read back).</summary>
    public int stepBomb;

    /// <summary>The text of the steps' array wrapper as of the slot's last save.</summary>
    public string jsonPlacePieces = "";

    public DataMode()
    {
    }

    public DataMode(DataGameMode slot)
    {
        dataGameMode = slot;
    }

    /// <summary>Appends a step, dropping the oldest when <see cref="MaxSteps"/> are already kept.</summary>
    public void AddDataPlacePiece(DataPlacePiece data)
    {
        if (dataPlacePieces.Count > MaxSteps - 1)
        {
            dataPlacePieces.RemoveAt(0);
        }

        dataPlacePieces.Add(data);
    }

    /// <summary>
    /// Ends the slot's game: score 0, no steps, no occupied cells, a fresh random tray drawn with
    /// <paramref name="randomPieceId"/> (the tray's own draw). The best score, the bombs and the bomb counter stay.
    /// </summary>
    public void ClearData(Func<int> randomPieceId)
    {
        currentScore = 0;
        dataPlacePieces.Clear();
        blocksModeIndex.Clear();
        if (piecesId == null || piecesId.Length != 3)
        {
            piecesId = new int[3];
        }

        for (int i = 0; i < piecesId.Length; i++)
        {
            piecesId[i] = randomPieceId();
        }
    }

    /// <summary>Clears the slot with tray ids drawn uniformly from [0, pieceTemplateCount).</summary>
    public void ClearData(int pieceTemplateCount) => ClearData(() => GameRandom.Range(0, pieceTemplateCount));

    /// <summary>Refreshes the wrapper strings of every step and of the step list.</summary>
    public void Save()
    {
        dataPlacePieces ??= new List<DataPlacePiece>();
        foreach (var step in dataPlacePieces)
        {
            step.Save();
        }

        jsonPlacePieces = JsonArray.ToJson(dataPlacePieces.ToArray());
    }
}
