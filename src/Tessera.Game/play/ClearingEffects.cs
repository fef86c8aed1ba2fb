using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The scene's side of taking blocks off the board: a cell's block bursts in its colour, and a clearing's praise
/// and points fly up from the last placed piece. The rules have decided which cells go; this only shows it.
/// </summary>
public sealed class ClearingEffects
{
    private const float EffectZ = -2f;
    private const float ScoreTextGravityScale = 6f;

    private readonly PlayingManager owner;

    public ClearingEffects(PlayingManager owner)
    {
        this.owner = owner;
    }

    /// <summary>A hammer's, a sweep's or a bomb's block goes: its burst where the block stands.</summary>
    public void BurstOne(BlockBoard cell)
    {
        var effect = TakeDestroyEffect(BoardKinds.Current, cell);
        cell.DestroyAnimation(false);
        if (effect != null)
        {
            effect.Play();
            effect.Transform.Position = cell.Transform.Position;
        }
    }

    /// <summary>A cleared line's block goes: a white flash, then its burst in front of the board.</summary>
    public void BurstCleared(BoardKind kind, BlockBoard cell)
    {
        var effect = TakeDestroyEffect(kind, cell);
        cell.DestroyAnimation(true);
        if (effect != null)
        {
            effect.Play();
            var at = cell.Transform.Position;
            effect.Transform.Position = new Vector3(at.X, at.Y, EffectZ);
        }
    }

    /// <summary>A burst for the cell's block, in the block's colour.</summary>
    private static EffectObj? TakeDestroyEffect(BoardKind kind, BlockBoard cell)
    {
        var effects = EffectManager.Instance;
        var effect = effects == null ? null : kind.TakeDestroyEffect(effects);
        if (effect != null && SpriteManager.Instance?.BlockColour(cell.colour) is { } colour)
        {
            effect.Tint(colour);
        }

        return effect;
    }

    /// <summary>The praise image and the points of a clearing jump up from the last placed piece and fall away.</summary>
    public void LaunchScoreText(int points, int lines)
    {
        var body = EffectManager.Instance?.RegisterScoreTextEffect();
        if (body == null)
        {
            return;
        }

        var image = body.SceneObject.GetComponentInChildren<SpriteRenderer>();
        if (image != null)
        {
            SpriteManager.Instance?.ShowTextEffect(image, Math.Max(lines - 1, 0), body.Transform.Position);
        }

        var label = body.SceneObject.GetComponentInChildren<TextLabel>();
        if (label != null)
        {
            label.Text = points.ToString();
        }

        var start = ScoreTextStart();
        float floor = BoardBottom();
        if (owner.shapeLayout is { } shapeLayout && shapeLayout.TryGetPraiseArea(out var min, out var max))
        {
            // Above the tray: the flight stays over the board's bottom edge.
            min.Y = Math.Max(min.Y, floor);
            floor = min.Y;
            start = ClampScoreText(start, min, max);
        }

        if (body.SceneObject.GetComponent<ScoreTextFloor>() is { } keeper)
        {
            keeper.floorY = floor;
            keeper.below = ScoreTextBelow;
        }

        body.Transform.Position = start;
        body.Transform.Rotation = Quaternion.Identity;
        // A pooled body keeps the motion it had when it was hidden; every flight starts from rest.
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0f;
        body.IsKinematic = false;
        body.GravityScale = ScoreTextGravityScale;
        body.AddForce(new Vector2(GameRandom.Range(-2f, 2f), GameRandom.Range(22f, 23f)), ForceMode2D.Impulse);
        body.AddTorque(GameRandom.Range(-0.1f, 0.1f), ForceMode2D.Impulse);
    }

    // The flight's launch: up to 23 units per second upwards under six times the gravity, up to 2 sideways.
    private const float ScoreTextRise = 23f * 23f / (2f * 9.81f * ScoreTextGravityScale);
    private const float ScoreTextDrift = 2f * 23f / (9.81f * ScoreTextGravityScale);

    // The praise (4 × 1.2 units, 0.55 above the body) and the points under it.
    private const float ScoreTextHalfWidth = 2f;
    private const float ScoreTextAbove = 1.15f;
    private const float ScoreTextBelow = 0.75f;

    /// <summary>
    /// A start from which the whole rising flight (praise and points, up to the top of the jump and its drift to
    /// either side) stays inside the area; a too narrow area centres it.
    /// </summary>
    internal static Vector3 ClampScoreText(Vector3 start, Vector2 min, Vector2 max)
    {
        float x = ClampOrCentre(start.X, min.X + ScoreTextHalfWidth + ScoreTextDrift, max.X - ScoreTextHalfWidth - ScoreTextDrift);
        float y = ClampOrCentre(start.Y, min.Y + ScoreTextBelow, max.Y - ScoreTextAbove - ScoreTextRise);
        return new Vector3(x, y, start.Z);
    }

    private static float ClampOrCentre(float value, float low, float high) =>
        low <= high ? Math.Clamp(value, low, high) : (low + high) / 2f;

    // Cells stand a world unit apart.
    private const float HalfCell = 0.5f;

    /// <summary>The world height of the shown board's bottom edge; far below everything without a board.</summary>
    private float BoardBottom()
    {
        var cells = owner.currentBoard?.GetAllBlocks;
        if (cells == null || cells.Count == 0)
        {
            return float.NegativeInfinity;
        }

        float bottom = float.PositiveInfinity;
        foreach (var cell in cells)
        {
            if (cell.SceneObject.ActiveSelf)
            {
                bottom = MathF.Min(bottom, cell.Transform.Position.Y - HalfCell);
            }
        }

        return float.IsPositiveInfinity(bottom) ? float.NegativeInfinity : bottom;
    }

    private Vector3 ScoreTextStart()
    {
        if (owner.LastPiece is { } last && !last.SceneObject.IsDestroyed)
        {
            return last.Position;
        }

        // No piece placed yet (a clear after falling blocks in a resumed game): start at the board's centre.
        var board = owner.currentBoard;
        if (board == null)
        {
            return Vector3.Zero;
        }

        var cells = board.GetBlocks;
        if (cells.Count == 0)
        {
            return board.Transform.Position;
        }

        var sum = Vector3.Zero;
        foreach (var cell in cells)
        {
            sum += cell.Transform.Position;
        }

        return sum / cells.Count;
    }
}
