using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The piece templates of both board kinds, the tray with its three slots (and the queue's next-piece point), the
/// tray manager and then the play controller: the tray's set-up must pick the templates before the controller
/// fills the tray, so the tray subscribes to the game's set-up first.
/// </summary>
public static class TrayBuilder
{
    public static void Build(Scene scene, GameSceneRefs refs)
    {
        var art = refs.Art;
        refs.TemplatesManager = scene.CreateObject("TemplatesManager").AddComponent<TemplatesManager>(t =>
        {
            t.piecesClassicTemplate = PiecesBuilder.SquareTemplates(art);
            t.piecesHexaTemplate = PiecesBuilder.HexaTemplates(art);
            t.pieceTemplates[BoardType.Classic_8x8] = t.piecesClassicTemplate;
            t.pieceTemplates[BoardType.Classic_10x10] = t.piecesClassicTemplate;
            t.pieceTemplates[BoardType.Hexa] = t.piecesHexaTemplate;
        });

        // Each board's block template is scaled so that a held piece's blocks stand one cell spacing apart.
        foreach (var kind in BoardKinds.All)
        {
            ScaleBlockTemplate(refs.BoardOf(kind.Type), kind.HeldScaleFactor);
        }

        var tray = scene.CreateObject("Tray", refs.PlayField);
        tray.Transform.LocalPosition = new Vector3(0f, SceneLayout.TrayCentreY, 0f);
        refs.TraySlots.Clear();
        for (int i = 0; i < PieceManager.SlotCount; i++)
        {
            var slot = scene.CreateObject($"Slot {i}", tray);
            slot.Transform.LocalPosition = new Vector3((i - 1) * SceneLayout.TraySlotSpacing, 0f, 0f);
            slot.Transform.LocalScale = new Vector3(SceneLayout.TraySlotScale);
            refs.TraySlots.Add(slot.Transform);
        }

        var next = scene.CreateObject("Next piece", tray);
        next.Transform.LocalPosition = new Vector3(2.4f * SceneLayout.TraySlotSpacing, 0f, 0f);
        next.Transform.LocalScale = new Vector3(SceneLayout.TraySlotScale);

        refs.ShapeLayout = tray.AddComponent<ShapeLayout>(l =>
        {
            l.tray = tray.Transform;
            l.slots.AddRange(refs.TraySlots);
            l.nextPoint = next.Transform;
            l.camera = refs.Camera;
        });

        var slots = refs.TraySlots;
        refs.PieceManager = scene.CreateObject("PieceManager").AddComponent<PieceManager>(p =>
        {
            p.pointsPlaceBlock = new List<Transform>(slots);
            p.pointsPlaceNextBlock = next.Transform;
        });
        refs.PlayingManager = scene.CreateObject("PlayingManager").AddComponent<PlayingManager>(p =>
        {
            p.boardClassic8x8 = refs.Board8x8;
            p.boardClassic10x10 = refs.Board10x10;
            p.boardHexa = refs.BoardHexa;
            foreach (var kind in BoardKinds.All)
            {
                p.boards[kind.Type] = refs.BoardOf(kind.Type);
            }

            p.shapeLayout = refs.ShapeLayout;
        });
    }

    private static void ScaleBlockTemplate(BoardContainer board, float f)
    {
        var template = board.blockTemplate.Transform;
        var parentScale = template.Parent?.LossyScale.X ?? 1f;
        template.LocalScale = new Vector3(1f / f / parentScale);
        // The same value the reset measures, for a piece picked up before that first measure.
        board.blockScale = 1f / (f * SceneLayout.TraySlotScale);
    }
}
