using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The line under each mode button of the menu: the best score of the slot that Play would open for that mode on
/// the square board chosen now, and whether Play resumes a game there ("RESUME" with its score) or starts one
/// ("NEW GAME"). Each frame it compares what it shows with the slots and writes a label only when it changes.
/// </summary>
public sealed class ModeSlotLabels : MonoHandler
{
    /// <summary>The labels by <see cref="GameMode"/>.</summary>
    public List<UIText> labels = new();

    public MenuScreen? menu;

    private int[] shownBest = [];
    private int[] shownResume = [];
    private Language? shownLanguage;

    /// <summary>The label's text for a slot: "BEST 120 · RESUME 45" or "BEST 0 · NEW GAME".</summary>
    public static string TextOf(DataMode slot)
    {
        var language = GameText.Current;
        return GameManager.InProgress(slot)
            ? GameText.Format("menu.slotResume", language.Number(slot.bestScore), language.Number(slot.currentScore))
            : GameText.Format("menu.slotNew", language.Number(slot.bestScore));
    }

    protected override void OnFrame() => Refresh();

    /// <summary>Writes every label whose slot changed since it was last written.</summary>
    public void Refresh()
    {
        var game = GameManager.Instance;
        if (game == null || menu == null)
        {
            return;
        }

        // A new language writes every line again.
        if (shownBest.Length != labels.Count || !ReferenceEquals(shownLanguage, game.languageChoice.Current))
        {
            shownLanguage = game.languageChoice.Current;
            shownBest = new int[labels.Count];
            shownResume = new int[labels.Count];
            Array.Fill(shownBest, int.MinValue);
        }

        int board = menu.currentBoard != 0 ? 1 : 0;
        for (int mode = 0; mode < labels.Count; mode++)
        {
            var slot = game.GetDataInGame.FindDataMode(ModeSelection.SlotFor((GameMode)mode, board));
            if (slot == null)
            {
                continue;
            }

            // The score resumed, or −1 for a new game.
            int resume = GameManager.InProgress(slot) ? slot.currentScore : -1;
            if (shownBest[mode] == slot.bestScore && shownResume[mode] == resume)
            {
                continue;
            }

            shownBest[mode] = slot.bestScore;
            shownResume[mode] = resume;
            labels[mode].Text = TextOf(slot);
        }
    }
}
