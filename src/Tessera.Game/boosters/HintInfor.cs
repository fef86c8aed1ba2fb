using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// One booster's stock: what a player has before first using it, what is left (kept in the preference store under
/// the booster's name) and the rewarded top-ups still allowed in this game (not kept).
/// </summary>
public sealed class HintInfor
{
    public BoosterManager.BoosterType boosterType;

    /// <summary>The stock before the booster was ever used.</summary>
    public int start = 1;

    public int current;

    /// <summary>Rewarded top-ups left in this game.</summary>
    public int adsCanGet;

    /// <summary>The preference key: the booster's name ("ONE_BLOCK_DESTROY", "ONE_HORIZONTAL", "ONE_VERTICAL", "BACK").</summary>
    public string Key => boosterType.ToString();

    public void SaveHintInfor(IPreferenceStore preferences) => preferences.SetInt(Key, current);

    /// <summary>The stock kept under the key; <see cref="start"/> when none is kept, 0 for a negative one.</summary>
    public void LoadHintInfor(IPreferenceStore preferences) => current = Math.Max(0, preferences.GetInt(Key, start));
}
