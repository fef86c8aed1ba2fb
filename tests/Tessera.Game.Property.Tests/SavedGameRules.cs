/*
 * Judges a loaded save by collecting a message for each failed check, so one run can show several
 * faults at once. Problems looks at the settings and the slot list, then passes each slot with its
 * board to Check, which leaves cell lists and trays to CheckCells and CheckTray. They all append
 * to the one list that Problems creates and returns. The stored JSON texts are compared with a
 * fresh serialization of the objects, so text and objects must agree exactly.
 */
using Tessera.Game;
using Tessera.Platform;

namespace Tessera.Game.Tests.Play;

/// <summary>What a loaded saved game must satisfy whatever text it came from: a game the rules allow.</summary>
internal static class SavedGameRules
{
    /// <summary>Every way the record breaks the rules; empty when it keeps them all.</summary>
    public static List<string> Problems(DataInGame data, GameSetting setting)
    {
        var problems = new List<string>();
        // Negating the whole range test also reports NaN, which would slip through "< 0 or > 1"
        // because its comparisons are false.
        if (!(setting.fillTimer >= 0f && setting.fillTimer <= 1f))
        {
            problems.Add($"time bar fill {setting.fillTimer}");
        }

        var kinds = data.dataGameModes.Select(s => (int)s.dataGameMode);
        // Order counts as well as presence: modes 1, 0 fail where 0, 1 are expected. A wrong list
        // ends the checks here, so the result then holds no slot problems.
        if (!kinds.SequenceEqual(Enumerable.Range(0, DataInGame.SlotCount)))
        {
            problems.Add($"slots [{string.Join(",", kinds)}]");
            return problems;
        }

        foreach (var slot in data.dataGameModes)
        {
            Check(slot, SlotBoard.Of(slot.dataGameMode), problems);
        }

        if (data.jsonGameMode != JsonArray.ToJson(data.dataGameModes.ToArray()))
        {
            problems.Add("the slots' text is not that of the slots");
        }

        return problems;
    }

    private static void Check(DataMode slot, SlotBoard board, List<string> problems)
    {
        string name = slot.dataGameMode.ToString();
        if (slot.currentScore < 0 || slot.bestScore < slot.currentScore)
        {
            problems.Add($"{name}: score {slot.currentScore}, best {slot.bestScore}");
        }

        CheckCells(slot.blocksModeIndex, board, $"{name} board", problems);
        // A set makes the line and bomb lookups cheap and hides repeated cells, which CheckCells
        // has already reported from the list itself.
        var occupied = new HashSet<int>(slot.blocksModeIndex);
        foreach (var line in board.Lines)
        {
            if (line.All(occupied.Contains))
            {
                problems.Add($"{name}: full line [{string.Join(",", line)}]");
            }
        }

        CheckTray(slot.piecesId, board, $"{name} tray", problems);
        if (slot.dataPlacePieces.Count > DataMode.MaxSteps)
        {
            problems.Add($"{name}: {slot.dataPlacePieces.Count} steps");
        }

        foreach (var step in slot.dataPlacePieces)
        {
            CheckCells(step.blocksShowIndex, board, $"{name} step shown cells", problems);
            CheckCells(step.blocksHideIndex, board, $"{name} step placed cells", problems);
            CheckTray(step.pieces, board, $"{name} step tray", problems);
            if (step.dataPosition != "" || step.dataPiecesShape != "" || step.dataBombsIndex != ""
                || step.dataPieces != JsonArray.ToJson(step.pieces)
                || step.datablocksHideIndex != JsonArray.ToJson(step.blocksHideIndex.ToArray())
                || step.datablocksShowIndex != JsonArray.ToJson(step.blocksShowIndex.ToArray()))
            {
                problems.Add($"{name}: a step's texts are not those the game writes");
            }
        }

        if (slot.jsonPlacePieces != JsonArray.ToJson(slot.dataPlacePieces.ToArray()))
        {
            problems.Add($"{name}: the steps' text is not that of the steps");
        }

        // A counting bomb stands on its block; one at 0 went off and stands on no cell.
        var bombCells = slot.bombDetails.Select(b => b.bombIndex).ToList();
        // Cells must be distinct and on the board, and counts run from 0 to the maximum. With cell
        // 5 empty, 5:0 passes but 5:3 fails.
        if (bombCells.Distinct().Count() != bombCells.Count || !bombCells.All(board.IsCell)
            || slot.bombDetails.Any(b => b.stepBomb > 0 && !occupied.Contains(b.bombIndex))
            || slot.bombDetails.Any(b => b.stepBomb is < 0 or > GameManager.MAX_STEPS_BOMB_ITEM))
        {
            problems.Add($"{name}: bombs [{string.Join(",", slot.bombDetails.Select(b => $"{b.bombIndex}:{b.stepBomb}"))}]");
        }
    }

    private static void CheckCells(List<int> cells, SlotBoard board, string what, List<string> problems)
    {
        // Repeats show as a smaller distinct count: [4,4] gives 1 against 2.
        if (cells.Count > DataMode.MaxCells || cells.Distinct().Count() != cells.Count || !cells.All(board.IsCell))
        {
            // Only the first 20 cells are printed, as a damaged list can be very long.
            problems.Add($"{what} [{string.Join(",", cells.Take(20))}{(cells.Count > 20 ? ",..." : "")}]");
        }
    }

    private static void CheckTray(int[] tray, SlotBoard board, string what, List<string> problems)
    {
        // Single -1 entries are left to IsTrayEntry, but a tray of nothing else is always a
        // problem.
        if (tray.Length != PieceManager.SlotCount || !tray.All(board.IsTrayEntry) || tray.All(id => id == -1))
        {
            problems.Add($"{what} [{string.Join(",", tray)}]");
        }
    }
}
