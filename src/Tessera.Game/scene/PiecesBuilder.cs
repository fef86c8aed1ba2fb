using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The scene's piece templates, the tray and its slots, the play controller, the effect templates and pools, and
/// the mode objects.
/// <para>Scales: a tray slot has world scale 1/64 and a piece in it local scale 32, so a resting piece shows at
/// half size. A held piece takes local scale f × the board's block scale (f: <see cref="BoardKind.HeldScaleFactor"/>);
/// each board's block template is scaled by 1/f so that its block scale is 64/f, and a held piece's blocks then
/// stand exactly one cell spacing apart, as a template's do at scale 1.</para>
/// <para>No Linq here: over Vector3 and tuples it would load System.Linq and compile its generics at start.</para>
/// </summary>
public static class PiecesBuilder
{
    /// <summary>Draw order of a resting piece's blocks; a held piece draws 20 higher.</summary>
    public const int PieceBlockOrder = 30;

    public const int EffectOrder = 80;
    public const int ScoreTextOrder = 90;

    /// <summary>Space around a piece's blocks in which a press still picks it up, in block units.</summary>
    private const float PickPadding = 1.2f;

    public static readonly Color SquareDestroyLineColor = Color.FromRgb(0xFFF3D6);
    public static readonly Color HexaDestroyLineColor = Color.FromRgb(0xD9FFF8);

    /// <summary>World position of a square shape cell relative to the template's origin.</summary>
    public static Vector3 SquareOffset(int col, int row) => BoardKinds.Of(BoardType.Classic_8x8).LatticeOffset(col, row);

    /// <summary>World position of a hexagonal shape cell relative to the lattice point the template's origin stands for.</summary>
    public static Vector3 HexaOffset(int q, int r) => BoardKinds.Of(BoardType.Hexa).LatticeOffset(q, r);

    public static List<Template> SquareTemplates(BoardArt art)
    {
        var destroyLine = new Sprite("block_square_destroyline", SpriteShape.Block, SquareDestroyLineColor, art.SquareRaised.Width, art.SquareRaised.Height);
        var templates = new List<Template>();
        for (int id = 0; id < PieceShapes.Square.Count; id++)
        {
            var shape = PieceShapes.Square[id];
            // Both square boards draw from this list.
            var offsets = new Vector3[shape.Length];
            for (int i = 0; i < shape.Length; i++)
            {
                offsets[i] = SquareOffset(shape[i].Col, shape[i].Row);
            }

            CentreOn(offsets, BoardKinds.Of(BoardType.Classic_8x8).OriginShift);
            templates.Add(PieceTemplate($"Square piece {id}", id, offsets, art.SquareRaised, destroyLine));
        }

        return templates;
    }

    public static List<Template> HexaTemplates(BoardArt art)
    {
        var destroyLine = new Sprite("block_hexa_destroyline", SpriteShape.HexBlock, HexaDestroyLineColor, art.HexRaised.Width, art.HexRaised.Height);
        var shift = BoardKinds.Of(BoardType.Hexa).OriginShift;
        var templates = new List<Template>();
        for (int id = 0; id < PieceShapes.Hexa.Count; id++)
        {
            var shape = PieceShapes.Hexa[id];
            var offsets = new Vector3[shape.Length];
            for (int i = 0; i < shape.Length; i++)
            {
                offsets[i] = HexaOffset(shape[i].Q, shape[i].R);
            }

            CentreOn(offsets, shift);
            templates.Add(PieceTemplate($"Hexa piece {id}", id, offsets, art.HexRaised, destroyLine));
        }

        return templates;
    }

    /// <summary>
    /// Moves the offsets so that the block nearest the shape's middle stands on the origin's lattice point, then
    /// takes the origin's shift off them.
    /// </summary>
    private static void CentreOn(Vector3[] offsets, Vector3 originShift)
    {
        var anchor = Anchor(offsets);
        for (int i = 0; i < offsets.Length; i++)
        {
            offsets[i] = offsets[i] - anchor - originShift;
        }
    }

    /// <summary>
    /// The block of a shape that stands on its template's origin: the one nearest the shape's middle; of equally near
    /// ones, the one with the least x, then the least y, then the first.
    /// </summary>
    public static Vector3 Anchor(Vector3[] offsets) => offsets[PieceShape.AnchorOf(offsets)];

    private static Template PieceTemplate(string name, int id, Vector3[] offsets, Sprite image, Sprite destroyLineImage) =>
        new(name, scene =>
        {
            var root = scene.CreateObject(name);
            root.Tag = PlayingManager.PieceTag;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            var blocks = new List<BlockObj>();
            for (int i = 0; i < offsets.Length; i++)
            {
                var blockObject = scene.CreateObject($"Block {i}", root);
                blockObject.Transform.LocalPosition = offsets[i];
                var blockImage = blockObject.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = image;
                    r.SortingOrder = PieceBlockOrder;
                });
                var lineObject = scene.CreateObject("DestroyLine", blockObject);
                var lineImage = lineObject.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = destroyLineImage;
                    r.SortingOrder = PieceBlockOrder + 1;
                    r.Visible = false;
                });
                blocks.Add(blockObject.AddComponent<BlockObj>(b =>
                {
                    b.block = blockImage;
                    b.blockDestroyLine = lineImage;
                }));
                var p = new Vector2(offsets[i].X, offsets[i].Y);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }

            var area = root.AddComponent<BoxCollider2D>(c =>
            {
                c.Offset = (min + max) / 2f;
                c.Size = max - min + new Vector2(SceneLayout.CellSpacing + PickPadding);
            });
            root.AddComponent<Piece>(p =>
            {
                p.pieceID = id;
                p.blockObjs = blocks;
                p.collider2D = area;
            });
            return root;
        });

    /// <summary>A cleared block's burst: its cell flashes white (<paramref name="flashShape"/>) and fades as shards fly out.</summary>
    public static Template DestroyBurst(string name, Color color, Sprite shard, Sprite flashShape) =>
        new(name, scene =>
        {
            var root = scene.CreateObject(name);
            var flash = scene.CreateObject("Flash", root).AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = flashShape;
                r.SortingOrder = EffectOrder + 1;
            });
            flash.SceneObject.SetActive(false);
            root.AddComponent<ParticleSystem>(p =>
            {
                p.Duration = 0.1f;
                p.BurstCount = 10;
                p.Lifetime = 0.55f;
                p.StartSpeedMin = 1.5f;
                p.StartSpeedMax = 3.5f;
                p.StartSize = 0.3f;
                p.EndSizeScale = 0.2f;
                p.StartColor = color;
                p.EndColor = color.WithAlpha(0f);
                p.GravityModifier = 0.6f;
                p.Shape = ParticleEmitterShape.Circle;
                p.ShapeRadius = 0.3f;
                p.Sprite = shard;
                p.SortingOrder = EffectOrder;
            });
            root.AddComponent<EffectObj>(e => e.flash = flash);
            root.AddComponent<DestroyByTime>(d =>
            {
                d.hideObject = true;
                d.destroyTime = 0.8f;
            });
            return root;
        });

    public static Template TimeEffect(Sprite glow) =>
        new("Time effect", scene =>
        {
            var root = scene.CreateObject("Time effect");
            root.AddComponent<ParticleSystem>(p =>
            {
                p.Looping = true;
                p.BurstCount = 0;
                p.RatePerSecond = 40f;
                p.Lifetime = 0.35f;
                p.StartSpeedMin = 0.1f;
                p.StartSpeedMax = 0.4f;
                p.StartSize = 0.35f;
                p.EndSizeScale = 0.1f;
                p.StartColor = Color.FromRgb(0x8FE9FF);
                p.EndColor = Color.FromRgb(0x8FE9FF, 0f);
                p.Sprite = glow;
                p.SortingOrder = EffectOrder;
            });
            root.AddComponent<EffectObj>();
            root.AddComponent<CurveMove>(m => m.speed = 1.4f);
            return root;
        });

    public static Template ScoreText() =>
        new("Score text", scene =>
        {
            var root = scene.CreateObject("Score text");
            var body = root.AddComponent<Rigidbody2D>(b =>
            {
                b.IsKinematic = true;
                b.GravityScale = 0f;
            });
            root.AddComponent<ScoreTextFloor>(f => f.body = body);
            root.AddComponent<DestroyByTime>(d =>
            {
                d.hideObject = true;
                d.destroyTime = 1.6f;
            });
            var praise = scene.CreateObject("Praise", root);
            praise.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
            praise.AddComponent<SpriteRenderer>(r => r.SortingOrder = ScoreTextOrder);
            var points = scene.CreateObject("Points", root);
            points.Transform.LocalPosition = new Vector3(0f, -0.35f, 0f);
            points.AddComponent<TextLabel>(t =>
            {
                t.FontSize = 0.8f;
                t.Bold = true;
                t.SortingOrder = ScoreTextOrder + 1;
            });
            return root;
        });
}
