using Tessera.Platform;

namespace Tessera.Game.Tests.UI.Game;

/// <summary>Keyboard helpers over the real scene of <see cref="GameUi"/>.</summary>
internal static class GameKeys
{
    /// <summary>Presses a key and steps one frame.</summary>
    public static void Tap(this GameUi ui, Key key, KeyModifiers modifiers = KeyModifiers.None) => ui.Host.Keyboard.Tap(key, modifiers);

    /// <summary>Presses a key, then lets the held piece grow and preview (its scale tween lasts 0.1 s).</summary>
    public static void TapAndPreview(this GameUi ui, Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        ui.Tap(key, modifiers);
        ui.Host.Step(8);
    }

    public static PlayingManager Play(this GameUi ui) => ui.Refs.PlayingManager;

    /// <summary>The slot as stored in the preference store.</summary>
    public static DataMode SavedSlot(this GameUi ui)
    {
        var data = RecordSerializer.FromJson<DataInGame>(ui.Host.Preferences.GetString(GameManager.DataKey, ""));
        data.Load();
        return data.FindDataMode(ui.Flow.GetCurrentDataMode!.dataGameMode)!;
    }

    /// <summary>The board's shown blocks, by cell index.</summary>
    public static SortedSet<int> ShownCells(this GameUi ui) =>
        new(ui.Play().GetCurrentBoard!.GetBlocks.Where(c => c.block.SceneObject.ActiveSelf).Select(c => c.blockIndex));

    public static int SoundCount(this GameUi ui, string name) => ui.Host.Engine.Audio.History.Count(s => s.Clip.Name == name);
}
