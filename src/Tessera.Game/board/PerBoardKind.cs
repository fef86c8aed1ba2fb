namespace Tessera.Game;

/// <summary>
/// One object for each board kind, by <see cref="BoardType"/>: what a manager uses of a kind (its board, its piece
/// templates, its tutorial steps), handed over by the scene builder that made it. A type that names no board reads
/// as absent.
/// </summary>
public sealed class PerBoardKind<T>
    where T : class
{
    private readonly T?[] items = new T?[BoardKinds.All.Count];

    public T? this[BoardType type]
    {
        get => (uint)type < (uint)items.Length ? items[(int)type] : null;
        set => items[(int)type] = value;
    }
}
