using System.Numerics;

namespace Tessera.Platform;

/// <summary>What a pointer handler is told. One instance is reused for every event, so keep no reference to it.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer in screen pixels, lower-left origin.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press began, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost graphic under the pointer, or null.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object whose handler received the press.</summary>
    public SceneObject? PressObject { get; internal set; }
}

/// <summary>Told when the pointer goes down over this object or one of its children.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Told when a press that this object received ends, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Told when a press that began over this object is released over it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
