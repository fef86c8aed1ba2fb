namespace Tessera.Game;

/// <summary>
/// The rules in which the game modes differ. The play controller calls the current mode's hooks when a game is
/// set up, after every clearing step, when lines were cleared, when the game's progress is cleared and when the
/// player leaves for the menu.
/// </summary>
public interface IGameMode
{
    /// <summary>The game mode this object serves.</summary>
    GameMode GetGameMode();

    /// <summary>True when the tray works as a queue: every placement shifts the tray and brings a new piece.</summary>
    bool NextPiece();

    /// <summary>A game of this mode is set up (new or resumed).</summary>
    void Setup();

    /// <summary>A clearing step that follows a placement or a special clear has finished.</summary>
    void ActionPlacePiece();

    /// <summary>Cells were cleared by lines that a placement completed.</summary>
    void ActionDestroyBlock();

    /// <summary>The current game's progress has been cleared.</summary>
    void Reset();

    /// <summary>The player left the game for the menu.</summary>
    void ReturnHome();
}
