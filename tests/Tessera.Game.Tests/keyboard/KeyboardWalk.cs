using Tessera.Platform;

namespace Tessera.Game.Tests.Keyboard;

/// <summary>Moves a keyboard-held piece over every cell of the board with the arrows alone.</summary>
internal static class KeyboardWalk
{
    /// <summary>
    /// Goes to the bottom row, then sweeps row by row (Up, or Shift+Up where Up leaves a hexagonal board) until the
    /// held piece's preview fits; false when it fits nowhere.
    /// </summary>
    public static bool ToAFit(HeadlessHost host, PlayingManager play)
    {
        var keys = host.Keyboard;
        int side = play.lengthX;
        for (int i = 0; i < side; i++)
        {
            keys.Tap(Key.Down);
        }

        for (int row = 0; row < side; row++)
        {
            var sweep = row % 2 == 0 ? Key.Left : Key.Right;
            for (int i = 0; i <= side; i++)
            {
                host.Step();
                if (play.selectedPiece!.CanPlacePiece)
                {
                    return true;
                }

                keys.Tap(sweep);
            }

            var before = play.KeyboardCell;
            keys.Tap(Key.Up);
            if (play.KeyboardCell == before)
            {
                keys.Tap(Key.Up, KeyModifiers.Shift);
            }

            if (play.KeyboardCell == before)
            {
                break;
            }
        }

        host.Step();
        return play.selectedPiece!.CanPlacePiece;
    }
}
