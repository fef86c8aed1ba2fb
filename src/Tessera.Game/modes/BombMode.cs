using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The bomb mode: after every fifth placement a bomb showing 9 stands on a filled cell without a bomb; each later
/// placement counts every bomb down, and a bomb at 0 destroys its block and ends the game. The bombs and their
/// counts are saved with the slot and stand again on a resumed game. The tray works as a queue.
/// </summary>
public class BombMode : MonoHandler, IGameMode
{
    // The parts of the scene this BombMode works with, handed over by the scene builder.
    public EffectManager? effects;
    public GameManager? flow;
    public PlayingManager? playing;

    private EffectManager? Effects => EffectManager.Live(effects);

    private GameManager? Flow => GameManager.Live(flow);

    private PlayingManager? Playing => PlayingManager.Live(playing);

    private const float RestoreDelay = 0.02f;
    private const float NewBombDelay = 0.06f;

    public GameMode gameMode;

    /// <summary>Objects shown only while this mode is played.</summary>
    public List<SceneObject> objsUsedInMode = new();

    /// <summary>Placements counted since the last bomb appeared; kept while the player visits the menu.</summary>
    public int countStep;

    /// <summary>The bombs placed or restored, oldest first; hidden ones are dropped as the next countdown walks past.</summary>
    public List<BombItem> bombItems = new();

    public GameMode GetGameMode() => gameMode;

    /// <summary>The tray works as a queue, except while the square-board tutorial is pending.</summary>
    public bool NextPiece() => !TutorialPending();

    /// <summary>Hides what an earlier game left, then stands the saved bombs again once the saved board is shown.</summary>
    public void Setup()
    {
        ReturnHome();
        VisibleObjs(true);
        Timer.Schedule(this, RestoreDelay, RestoreBombs);
    }

    /// <summary>Counts a placement: every standing bomb counts down, and from the fifth on a new bomb is due.</summary>
    public void ActionPlacePiece()
    {
        var game = Flow;
        if (game == null || TutorialPending())
        {
            return;
        }

        countStep++;
        for (int i = 0; i < bombItems.Count;)
        {
            var bomb = bombItems[i];
            if (!bomb.IsAlive || !bomb.SceneObject.ActiveSelf)
            {
                bombItems.RemoveAt(i);
                continue;
            }

            // A detonated bomb waiting for its removal has nothing left to count.
            if (bomb.step > 0)
            {
                bomb.bombDetail.stepBomb -= 1;
                bomb.UpdateStepBomb(1);
            }

            i++;
        }

        if (countStep >= GameManager.MAX_STEP_SHOW_BOMB)
        {
            Timer.Schedule(this, NewBombDelay, PlaceNewBomb);
        }

        var slot = game.GetCurrentDataMode;
        if (slot != null)
        {
            slot.stepBomb = countStep;
        }

        game.SaveDataMode();
    }

    /// <summary>Bombs on cleared cells are removed by the clear itself, through the cells.</summary>
    public void ActionDestroyBlock()
    {
    }

    /// <summary>The game's progress was cleared: no bombs, none saved, the count starts over.</summary>
    public void Reset()
    {
        countStep = 0;
        HideBombs();
        var game = Flow;
        var slot = game?.GetCurrentDataMode;
        if (game == null || slot == null)
        {
            return;
        }

        slot.bombDetails.Clear();
        game.SaveDataMode();
    }

    /// <summary>The bombs leave the board; their records stay saved for the next set-up.</summary>
    public void ReturnHome()
    {
        VisibleObjs(false);
        HideBombs();
    }

    public void VisibleObjs(bool visible)
    {
        foreach (var obj in objsUsedInMode)
        {
            obj.SetActive(visible);
        }
    }

    protected override void OnFirstFrame() => Playing?.AddGameMode(this);

    private bool TutorialPending() => Flow?.GetGameSetting.tutorialClassic ?? false;

    /// <summary>Hides every listed bomb (which cancels its pending steps) and any pending step of the mode.</summary>
    private void HideBombs()
    {
        // A restore or a new bomb still due belongs to the game being left or cleared.
        Timer.StopSchedule(this);
        foreach (var bomb in bombItems)
        {
            if (bomb.IsAlive)
            {
                bomb.Hide();
            }
        }

        bombItems.Clear();
    }

    private void RestoreBombs()
    {
        var playing = Playing;
        var slot = Flow?.GetCurrentDataMode;
        var board = playing?.GetCurrentBoard;
        if (playing == null || slot == null || board == null)
        {
            return;
        }

        var cells = board.GetAllBlocks;
        var saved = slot.bombDetails;
        for (int i = 0; i < saved.Count; i++)
        {
            var record = saved[i];
            int index = record.bombIndex;
            if (index < 0 || index >= cells.Count || !cells[index].SceneObject.ActiveSelf || cells[index].BombItem != null)
            {
                Log.Warning($"BombMode: saved bomb on cell {index} has no free cell of the board to stand on; dropped.");
                saved.RemoveAt(i);
                i--;
                continue;
            }

            var bomb = Effects?.RegisterBombItem();
            if (bomb == null)
            {
                return;
            }

            // The saved board holds a counting bomb's cell; a record that outlived its block brings the block back.
            // A bomb saved at 0 destroyed its block when it went off, and its cell may have been filled again since:
            // it goes off again without standing on the cell, and ends the game.
            var cell = cells[index];
            bool counting = record.stepBomb > 0;
            if (counting)
            {
                board.VisibleBlock(index, true);
                playing.SetGridCell(cell, true);
                if (!slot.blocksModeIndex.Contains(index))
                {
                    slot.blocksModeIndex.Add(index);
                }
            }

            StandOn(bomb, cell, record.stepBomb, record, linked: counting);
        }
    }

    /// <summary>A new bomb showing 9 on a filled cell that carries none; with no such cell, the next placement tries again.</summary>
    private void PlaceNewBomb()
    {
        var board = Playing?.GetCurrentBoard;
        var slot = Flow?.GetCurrentDataMode;
        if (board == null || slot == null)
        {
            return;
        }

        var candidates = board.BlocksHasChild();

        // A cell links to one bomb: a second bomb on it would leave the first counting unseen.
        candidates.RemoveAll(static cell => cell.BombItem != null);
        if (candidates.Count == 0)
        {
            return;
        }

        var cell = candidates[GameRandom.Range(0, candidates.Count)];
        if (StandNewBomb(cell, GameManager.MAX_STEPS_BOMB_ITEM, slot) != null)
        {
            countStep = 0;
        }
    }

    /// <summary>
    /// A bomb from the pool on a filled cell, with a new record in the slot's bombs. The game is not written here:
    /// the next save (at the latest the next placement's) holds the new bomb.
    /// </summary>
    internal BombItem? StandNewBomb(BlockBoard cell, int step, DataMode slot)
    {
        var bomb = Effects?.RegisterBombItem();
        if (bomb == null)
        {
            return null;
        }

        var record = new BombDetail { bombIndex = cell.blockIndex, stepBomb = step };
        slot.bombDetails.Add(record);
        StandOn(bomb, cell, step, record);
        return bomb;
    }

    private void StandOn(BombItem bomb, BlockBoard cell, int step, BombDetail record, bool linked = true)
    {
        bomb.Transform.Position = cell.Transform.Position;
        if (linked)
        {
            cell.BombItem = bomb;
        }

        bombItems.Add(bomb);
        bomb.Setup(cell, step, record);
    }
}
