using System.Numerics;
using PopUpFrameWork;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The tutorial: its manager, the pointing hand, the highlight of the target cells, the steps of every board and
/// the fade popup (made with the other popups, on their canvas).
/// <para>Each board's steps teach its lines, one step per line direction, each a prepared board on which the
/// step's piece completes a line and shows a clear: on the square boards a row, a column, then a corner piece that
/// completes a row and a column at once; on the hexagonal board a row and each of the two diagonals. The steps
/// follow the board's geometry (its side and line directions), so both square boards play as many steps.</para>
/// <para>No Linq here: the steps are built at start, where it would load System.Linq and compile its generics.</para>
/// </summary>
public static class TutorialBuilder
{
    /// <summary>World draw orders: the marks between a lifted cell's image (15) and its block (20), the hand over the held pieces.</summary>
    public const int HighlightOrder = 17;

    public const int HandOutlineOrder = 60;
    public const int HandOrder = 61;

    /// <summary>Size of the hand in world units.</summary>
    public const float HandSize = 1.6f;

    /// <summary>Smoothing time of the hand's motion: a gesture from the tray to the board takes about 1.3 s.</summary>
    public const float HandSmoothing = 0.6f;

    /// <summary>The fingertip of the host's "hand" icon, in the icon's unit square (x and y from −1 to 1, y up).</summary>
    public static readonly Vector2 HandTip = new(-0.25f, 0.83f);

    /// <summary>
    /// The gesture starts again half a unit short of its target, coming up from the tray: the fingertip is drawn
    /// this far above the hand's position, so that it ends on the target.
    /// </summary>
    public const float HandLead = 0.45f;

    /// <summary>The fade: the board shows through it, darker.</summary>
    public static readonly Color FadeColor = new(0.03f, 0.04f, 0.09f, 0.62f);

    public static readonly Color MarkColor = Color.FromRgb(0xFFC65C);

    public const string Hint = "Drag the piece onto the glowing cells";

    // The tray slot the step's piece stands in.
    private const int PieceSlot = 1;

    // Target cells per step (the piece's blocks).
    private const int TargetCount = 3;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static void Build(Scene scene, GameSceneRefs refs)
    {
        var root = scene.CreateObject("Tutorial");
        var hand = BuildHand(scene, root);
        var highlight = BuildHighlight(scene, root, refs.Art);
        var manager = root.AddComponent<TutorialManager>(t =>
        {
            t.handObject = hand;
            t.highLightPiecePlace = highlight.SceneObject;
            t.smoothSpeed = HandSmoothing;
            t.tutorialSteps[BoardType.Classic_8x8] = t.tutorialBoardDatasClassic;
            t.tutorialSteps[BoardType.Classic_10x10] = t.tutorialBoardDatasClassic10x10;
            t.tutorialSteps[BoardType.Hexa] = t.tutorialBoardDatasHexa;
        });
        highlight.manager = manager;
        refs.TutorialManager = manager;

        var stepsRoot = scene.CreateObject("Steps", root);
        var begin = refs.TraySlots[PieceSlot].Position;
        foreach (var kind in BoardKinds.All)
        {
            var board = refs.BoardOf(kind.Type);
            var steps = manager.tutorialSteps[kind.Type]!;
            var plans = Plans(kind, board);
            for (int i = 0; i < plans.Count; i++)
            {
                steps.Add(BuildStep(scene, stepsRoot, $"{board.SceneObject.Name} step {i + 1}", kind, board, plans[i], begin));
            }
        }
    }

    /// <summary>The fade popup, under the popup canvas; the caller registers it as <see cref="TutorialManager.FadePopupId"/>.</summary>
    public static Popup BuildFade(Scene scene, GameSceneRefs refs, Canvas canvas)
    {
        var obj = UiKit.Stretch(scene, "Fade Tutorial Popup", canvas.SceneObject);
        obj.AddComponent<OpacityGroup>();
        obj.SetActive(false);

        // Nothing of it takes the pointer: the player drags the piece through it.
        UiKit.Paint(UiKit.Stretch(scene, "Dim", obj), null, FadeColor);
        var column = UiKit.Place(scene, "Column", obj, Centre, Vector2.Zero, UIBuilder.Reference);
        UiKit.Label(scene, "Hint", column, Top, new Vector2(0f, -380f), new Vector2(1000f, 80f), Hint, 46f, UiKit.TextColor, bold: true);

        var popup = obj.AddComponent<Popup>(p =>
        {
            p.animType = Popup.AnimType.Fade;
            p.animDuration = UIBuilder.PopupAnimDuration;

            // The back key closes it, and the tutorial then leaves for the menu.
            p.canAndroidBackClosePopup = true;
        });

        var manager = refs.TutorialManager;
        manager.popupCanvas = canvas;
        manager.fadePopup = popup;
        return popup;
    }

    /// <summary>One prepared step: the target cells the piece covers and the cells holding a block.</summary>
    internal sealed record StepPlan(List<BlockBoard> Targets, List<BlockBoard> Filled);

    /// <summary>The steps of a board, one per line direction (and, with two directions, one that crosses them).</summary>
    internal static List<StepPlan> Plans(BoardKind kind, BoardContainer board)
    {
        int side = kind.Side;
        int middle = side / 2;
        var plans = new List<StepPlan>();
        var decor = DecorOf(board);
        if ((kind.Lines & LineDirections.Rows) != 0)
        {
            plans.Add(ThroughMiddle(board, c => c.x == middle - 1, decor));
        }

        if ((kind.Lines & LineDirections.Columns) != 0)
        {
            plans.Add(ThroughMiddle(board, c => c.y == middle, decor));
        }

        if ((kind.Lines & LineDirections.Diagonals) != 0)
        {
            plans.Add(ThroughMiddle(board, c => c.y == middle, decor));
            plans.Add(ThroughMiddle(board, c => c.x + c.y == side - 1, decor));
        }

        if ((kind.Lines & (LineDirections.Rows | LineDirections.Columns)) == (LineDirections.Rows | LineDirections.Columns))
        {
            plans.Add(Corner(board, middle - 2, decor));
        }

        return plans;
    }

    /// <summary>The three cells in the middle of a line are the targets; the rest of the line holds blocks.</summary>
    private static StepPlan ThroughMiddle(BoardContainer board, Func<BlockBoard, bool> onLine, List<BlockBoard> decor)
    {
        var line = CellsWhere(board, onLine);
        line.Sort(ByPosition);
        int start = (line.Count - TargetCount) / 2;
        var targets = line.GetRange(start, TargetCount);
        var filled = new List<BlockBoard>();
        AddOthers(filled, line, targets);
        AddOthers(filled, decor, targets);
        return new StepPlan(targets, filled);
    }

    /// <summary>
    /// A corner of three cells at (a, a), (a, a + 1) and (a + 1, a): it completes row a and column a at once.
    /// </summary>
    private static StepPlan Corner(BoardContainer board, int a, List<BlockBoard> decor)
    {
        var targets = CellsWhere(board, c => (c.x == a && (c.y == a || c.y == a + 1)) || (c.x == a + 1 && c.y == a));
        var filled = new List<BlockBoard>();
        AddOthers(filled, CellsWhere(board, c => c.x == a || c.y == a), targets);
        AddOthers(filled, decor, targets);
        return new StepPlan(targets, filled);
    }

    /// <summary>A few blocks at the start of the bottom row, so the board looks played; they complete no line.</summary>
    private static List<BlockBoard> DecorOf(BoardContainer board)
    {
        var row = CellsWhere(board, c => c.x == 0);
        row.Sort(ByPosition);
        return row.GetRange(0, Math.Min(2, row.Count));
    }

    /// <summary>The board's cells that pass the test, in the board's order.</summary>
    private static List<BlockBoard> CellsWhere(BoardContainer board, Func<BlockBoard, bool> test)
    {
        var cells = new List<BlockBoard>();
        foreach (var cell in board.GetBlocks)
        {
            if (test(cell))
            {
                cells.Add(cell);
            }
        }

        return cells;
    }

    /// <summary>Adds the cells of <paramref name="from"/> that are neither targets nor in the list yet, in their order.</summary>
    private static void AddOthers(List<BlockBoard> into, List<BlockBoard> from, List<BlockBoard> targets)
    {
        foreach (var cell in from)
        {
            if (!targets.Contains(cell) && !into.Contains(cell))
            {
                into.Add(cell);
            }
        }
    }

    // A board's cells each have their own position, so this order has no ties.
    private static int ByPosition(BlockBoard p, BlockBoard q) => p.x != q.x ? p.x.CompareTo(q.x) : p.y.CompareTo(q.y);

    private static TutorialBoardData BuildStep(Scene scene, SceneObject parent, string name, BoardKind kind, BoardContainer board, StepPlan plan, Vector3 begin)
    {
        var obj = scene.CreateObject(name, parent);
        var beginHand = scene.CreateObject("BeginHand", obj);
        beginHand.Transform.Position = begin;

        // Where the piece stands once its blocks cover the targets: its origin block (the one nearest the shape's
        // middle) on its cell, shifted as the board's templates are.
        var targets = new Vector3[plan.Targets.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i] = plan.Targets[i].Transform.Position;
        }

        var anchor = PiecesBuilder.Anchor(targets);
        var targetHand = scene.CreateObject("TargetHand", obj);
        targetHand.Transform.Position = anchor + kind.OriginShift;

        var all = board.GetAllBlocks;
        var data = new bool[all.Count];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = plan.Filled.Contains(all[i]);
        }

        int id = PieceIdOf(kind, plan.Targets);
        return obj.AddComponent<TutorialBoardData>(step =>
        {
            step.boardTutorial = board;
            step.tutorialData = data;
            step.beginHand = beginHand.Transform;
            step.targetHand = targetHand.Transform;
            step.piecesID = [-1, -1, -1];
            step.piecesID[PieceSlot] = id;
            step.blocksBoardCanPlace = new List<BlockBoard>(plan.Targets);
        });
    }

    /// <summary>The template whose blocks lie as the target cells do: a shape's steps run along y, then along x.</summary>
    private static int PieceIdOf(BoardKind kind, List<BlockBoard> targets)
    {
        var a = new int[targets.Count];
        var b = new int[targets.Count];
        for (int i = 0; i < targets.Count; i++)
        {
            a[i] = targets[i].y;
            b[i] = targets[i].x;
        }

        var wanted = Normalized(a, b);
        for (int id = 0; id < kind.PieceCells.Count; id++)
        {
            var cells = kind.PieceCells[id];
            if (cells.Length != wanted.Length)
            {
                continue;
            }

            for (int i = 0; i < cells.Length; i++)
            {
                a[i] = cells[i].A;
                b[i] = cells[i].B;
            }

            if (SameCells(Normalized(a, b), wanted))
            {
                return id;
            }
        }

        var indices = new int[targets.Count];
        for (int i = 0; i < indices.Length; i++)
        {
            indices[i] = targets[i].blockIndex;
        }

        Log.Error($"No piece of the {kind.Type} board covers the tutorial's cells {string.Join(" ", indices)}.");
        return 0;
    }

    /// <summary>
    /// Cells (a, b) moved so that their least a and least b are 0, each as one number: two shapes lie alike when
    /// they have the same numbers.
    /// </summary>
    private static int[] Normalized(int[] a, int[] b)
    {
        int minA = int.MaxValue;
        int minB = int.MaxValue;
        for (int i = 0; i < a.Length; i++)
        {
            minA = Math.Min(minA, a[i]);
            minB = Math.Min(minB, b[i]);
        }

        var cells = new int[a.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = (a[i] - minA) * CellStride + b[i] - minB;
        }

        return cells;
    }

    // Larger than any shape's extent, so that two cells have the same number only when they are the same cell.
    private const int CellStride = 1 << 16;

    /// <summary>The same cells in any order (a shape holds each cell once).</summary>
    private static bool SameCells(int[] x, int[] y)
    {
        if (x.Length != y.Length)
        {
            return false;
        }

        foreach (int cell in x)
        {
            bool found = false;
            foreach (int other in y)
            {
                found |= other == cell;
            }

            if (!found)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The hand: its fingertip at the object's position, over a dark outline.</summary>
    private static SceneObject BuildHand(Scene scene, SceneObject root)
    {
        var hand = scene.CreateObject("Hand", root);
        var tip = new Vector3(-HandTip.X * HandSize / 2f, HandLead - HandTip.Y * HandSize / 2f, 0f);
        var outline = scene.CreateObject("Outline", hand);
        outline.Transform.LocalPosition = tip;
        outline.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite("tutorial_hand_outline", SpriteShape.Icon, Color.FromRgb(0x1B2340), HandSize, HandSize) { Text = "hand_outline" };
            r.SortingOrder = HandOutlineOrder;
        });
        var image = scene.CreateObject("Image", hand);
        image.Transform.LocalPosition = tip;
        image.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite("tutorial_hand", SpriteShape.Icon, Color.White, HandSize, HandSize) { Text = "hand" };
            r.SortingOrder = HandOrder;
        });
        hand.SetActive(false);
        return hand;
    }

    private static TutorialHighlight BuildHighlight(Scene scene, SceneObject root, BoardArt art)
    {
        var obj = scene.CreateObject("HighLightPiecePlace", root);
        var marks = new List<SpriteRenderer>();
        for (int i = 0; i < TargetCount; i++)
        {
            marks.Add(scene.CreateObject($"Mark {i}", obj).AddComponent<SpriteRenderer>(r => r.SortingOrder = HighlightOrder));
        }

        obj.SetActive(false);
        return obj.AddComponent<TutorialHighlight>(h =>
        {
            h.marks = marks;
            h.squareMark = new Sprite("tutorial_mark_square", SpriteShape.RoundedSquare, Color.White, art.SquareEmpty.Width, art.SquareEmpty.Height);
            h.hexaMark = new Sprite("tutorial_mark_hexa", SpriteShape.Hexagon, Color.White, art.HexEmpty.Width, art.HexEmpty.Height);
            h.color = MarkColor;
        });
    }
}
