using Tessera.Platform;

namespace Tessera.Game;

/// <summary>One saved slot: the game in progress in one combination of mode and board.</summary>
[Record]
public sealed partial class DataMode
{
    /// <summary>Undo steps kept per slot.</summary>
    public const int MaxSteps = 4;

    /// <summary>The cells of the largest board (10 by 10): no saved list of cells or bombs is longer.</summary>
    public const int MaxCells = GameManager.BOARD_10X10 * GameManager.BOARD_10X10;

    public DataGameMode dataGameMode;

    public int currentScore;

    public int bestScore;

    /// <summary>The undo steps, oldest first.</summary>
    [MaxItems(MaxSteps)]
    public List<DataPlacePiece> dataPlacePieces = new();

    /// <summary>The blockIndex of every occupied cell, in the order the cells were filled.</summary>
    [MaxItems(MaxCells)]
    public List<int> blocksModeIndex = new();

    /// <summary>The tray: a piece id per tray slot, −1 for an empty slot.</summary>
    [MaxItems(PieceManager.SlotCount)]
    public int[] piecesId = new int[3];

    [MaxItems(MaxCells)]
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

    /// <summary>
    /// Mends a loaded slot into one the game could have saved, so that what is played is what is saved: scores from
    /// 0 up with the best at least the score; each occupied cell a cell of the board, listed once; no full line (a
    /// move clears its lines and scores one point per cell before it is saved, so such a line is cleared and scored
    /// here); bombs as the bomb mode resumes them; a tray of three entries, each −1 or a piece of the board
    /// (a missing entry becomes 0, as an empty tray does; an unknown id a fresh random one; a tray with no piece
    /// three zeros); steps alike; the wrapper texts those of the data. A slot as the game saves it is left as it is.
    /// </summary>
    /// <param name="notes">Gets one line per kind of mending, for the log.</param>
    public void Mend(SlotBoard board, List<string> notes)
    {
        string name = dataGameMode.ToString();
        dataPlacePieces ??= new List<DataPlacePiece>();
        blocksModeIndex ??= new List<int>();
        bombDetails ??= new List<BombDetail>();
        jsonPlacePieces ??= "";

        if (currentScore < 0)
        {
            notes.Add($"{name}: score {currentScore} raised to 0");
            currentScore = 0;
        }

        if (bestScore < currentScore)
        {
            notes.Add($"{name}: best score {bestScore} raised to the score {currentScore}");
            bestScore = currentScore;
        }

        KeepCells(blocksModeIndex, board, notes, name, "occupied cell");
        MendBombs(board, notes, name);
        ClearFullLines(board, notes, name);
        piecesId = MendTray(piecesId, board, notes, $"{name}: tray");

        for (int i = 0; i < dataPlacePieces.Count; i++)
        {
            var step = dataPlacePieces[i] ??= new DataPlacePiece();
            string stepName = $"{name}: step {i}";
            step.blocksShowIndex ??= new List<int>();
            step.blocksHideIndex ??= new List<int>();
            KeepCells(step.blocksShowIndex, board, notes, stepName, "cell to show");
            KeepCells(step.blocksHideIndex, board, notes, stepName, "placed cell");
            step.pieces = MendTray(step.pieces, board, notes, $"{stepName} tray");
            if (step.MendTexts())
            {
                notes.Add($"{stepName}: texts rewritten from its lists");
            }
        }

        string steps = JsonArray.ToJson(dataPlacePieces.ToArray());
        if (steps != jsonPlacePieces)
        {
            notes.Add($"{name}: steps text rewritten from its steps");
            jsonPlacePieces = steps;
        }
    }

    /// <summary>Drops what is no cell of the board, and repeats, with a note of how many of each.</summary>
    private static void KeepCells(List<int> cells, SlotBoard board, List<string> notes, string where, string what)
    {
        int outside = 0;
        int repeated = 0;
        var seen = board.NoCells();
        int kept = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            int index = cells[i];
            if (!board.IsCell(index))
            {
                outside++;
            }
            else if (seen[index])
            {
                repeated++;
            }
            else
            {
                seen[index] = true;
                cells[kept++] = index;
            }
        }

        cells.RemoveRange(kept, cells.Count - kept);
        if (outside > 0)
        {
            notes.Add($"{where}: {outside} {what}(s) outside the board dropped");
        }

        if (repeated > 0)
        {
            notes.Add($"{where}: {repeated} repeated {what}(s) dropped");
        }
    }

    private void ClearFullLines(SlotBoard board, List<string> notes, string name)
    {
        var occupied = board.NoCells();
        foreach (int index in blocksModeIndex)
        {
            occupied[index] = true;
        }

        var cleared = board.NoCells();
        int clearedCount = 0;
        int lines = 0;
        foreach (var line in board.Lines)
        {
            if (!AllOf(line, occupied))
            {
                continue;
            }

            lines++;
            foreach (int index in line)
            {
                clearedCount += cleared[index] ? 0 : 1;
                cleared[index] = true;
            }
        }

        if (lines == 0)
        {
            return;
        }

        blocksModeIndex.RemoveAll(index => cleared[index]);
        bombDetails.RemoveAll(bomb => bomb.stepBomb > 0 && cleared[bomb.bombIndex]);
        currentScore = GameManager.AddPoints(currentScore, clearedCount);
        bestScore = Math.Max(bestScore, currentScore);
        notes.Add($"{name}: {lines} full line(s) cleared and {clearedCount} point(s) scored");
    }

    private static bool AllOf(int[] cells, bool[] flags)
    {
        foreach (int index in cells)
        {
            if (!flags[index])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Bombs as the bomb mode resumes them: one per cell of the board, counts from 0 to 9; a counting bomb stands on
    /// its block (a record that outlived its block brings the block back), a bomb at 0 went off and stands on no cell.
    /// </summary>
    private void MendBombs(SlotBoard board, List<string> notes, string name)
    {
        var seen = board.NoCells();
        int dropped = bombDetails.RemoveAll(bomb =>
            bomb == null || !board.IsCell(bomb.bombIndex) || bomb.stepBomb is < 0 or > GameManager.MAX_STEPS_BOMB_ITEM || !Mark(seen, bomb.bombIndex));
        if (dropped > 0)
        {
            notes.Add($"{name}: {dropped} bomb(s) off the board, repeated or with a count outside 0 to {GameManager.MAX_STEPS_BOMB_ITEM} dropped");
        }

        var occupied = board.NoCells();
        foreach (int index in blocksModeIndex)
        {
            occupied[index] = true;
        }

        int restored = 0;
        foreach (var bomb in bombDetails)
        {
            if (bomb.stepBomb > 0 && Mark(occupied, bomb.bombIndex))
            {
                blocksModeIndex.Add(bomb.bombIndex);
                restored++;
            }
        }

        if (restored > 0)
        {
            notes.Add($"{name}: {restored} block(s) under counting bombs put back");
        }
    }

    /// <summary>Sets the cell's flag; false when it was set already.</summary>
    private static bool Mark(bool[] flags, int index)
    {
        if (flags[index])
        {
            return false;
        }

        flags[index] = true;
        return true;
    }

    private static int[] MendTray(int[]? tray, SlotBoard board, List<string> notes, string where)
    {
        var mended = new int[PieceManager.SlotCount];
        int missing = 0;
        int unknown = 0;
        bool anyPiece = false;
        for (int i = 0; i < mended.Length; i++)
        {
            if (tray == null || i >= tray.Length)
            {
                missing++;
                continue;
            }

            int id = tray[i];
            if (!board.IsTrayEntry(id))
            {
                unknown++;
                id = GameRandom.Range(0, board.PieceTemplateCount);
            }

            mended[i] = id;
            anyPiece |= id != -1;
        }

        if (missing == mended.Length || !anyPiece)
        {
            if (tray != null && tray.Length > 0)
            {
                notes.Add($"{where}: held no piece; three pieces of id 0 put in");
            }

            Array.Clear(mended);
            return mended;
        }

        if (missing > 0)
        {
            notes.Add($"{where}: {missing} missing entr(ies) filled with piece 0");
        }

        if (unknown > 0)
        {
            notes.Add($"{where}: {unknown} unknown piece id(s) replaced");
        }

        if (tray!.Length > mended.Length)
        {
            notes.Add($"{where}: {tray.Length - mended.Length} entr(ies) past the three slots dropped");
        }

        return mended;
    }
}
