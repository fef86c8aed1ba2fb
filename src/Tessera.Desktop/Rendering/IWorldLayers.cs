namespace Tessera.Desktop.Rendering;

/// <summary>The world's items, drawn in runs of sorting orders between the canvases that sort with the world.</summary>
public interface IWorldLayers
{
    /// <summary>Draws the items not drawn yet whose sorting order is below the given one.</summary>
    void DrawWorldBelow(int order);
}
