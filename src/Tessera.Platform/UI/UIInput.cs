using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// Routes the pointer to the UI once per frame, right after the input is latched. It lays out every root canvas,
/// then finds the graphic under the pointer: canvases are tried from the highest sorting order down, and within a
/// canvas the graphic drawn last wins, among those that are raycast targets, not under an opacity group that lets
/// hits pass through, and whose transformed rectangle contains the pointer. A press goes to the first
/// <see cref="IPointerDownHandler"/> up the hierarchy from that graphic; its release goes to the same handler's
/// <see cref="IPointerUpHandler"/>, and to the <see cref="IPointerClickHandler"/> found at the press if the release
/// is over it again.
/// </summary>
public sealed class UIInput
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly PointerEventData eventData = new();
    private Component? pressDownHandler;
    private Component? pressClickHandler;

    internal UIInput(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Whether the pointer is over a UI graphic this frame, for the running engine.</summary>
    public static bool PointerOverUI => Engine.Current?.UI.IsPointerOverUI ?? false;

    public bool IsPointerOverUI => HitGraphic != null;

    /// <summary>The topmost graphic under the pointer this frame.</summary>
    public Graphic? HitGraphic { get; private set; }

    /// <summary>The button under the pointer (the first one up the hierarchy from the graphic hit).</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>The button the current press began on, while the pointer is held.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>The root canvases in drawing order (back to front), as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Collects the root canvases and lays each out from the current display. Hosts call it before drawing.</summary>
    public void RefreshLayout()
    {
        Canvas.CollectRoots(engine.Scene, canvases);
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].UpdateLayout();
        }
    }

    /// <summary>The topmost hittable graphic at a screen point, against the last layout.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (canvas.IsDestroyed)
            {
                continue;
            }

            var point = screen / canvas.ScaleFactor;
            var list = canvas.DrawList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var graphic = list[i];
                if (graphic.RaycastTarget && graphic.HitsAllowed && graphic.IsAlive)
                {
                    var rect = graphic.GetComponent<UIRect>();
                    if (rect != null && rect.ContainsCanvasPoint(point))
                    {
                        return graphic;
                    }
                }
            }
        }

        return null;
    }

    internal void Step()
    {
        RefreshLayout();
        var input = engine.Input;
        var position = input.PointerPosition;
        HitGraphic = Raycast(position);
        var hitObject = HitGraphic?.SceneObject;
        HoveredButton = hitObject == null ? null : FindUp<Button>(hitObject);

        eventData.Position = position;
        eventData.Hit = HitGraphic;

        if (input.PointerPressed)
        {
            Press(hitObject, position);
        }

        if (input.PointerReleased)
        {
            Release(hitObject);
        }
        else if (!input.PointerHeld)
        {
            PressedButton = null;
        }
    }

    private void Press(SceneObject? hitObject, Vector2 position)
    {
        pressDownHandler = null;
        pressClickHandler = null;
        PressedButton = null;
        eventData.PressPosition = position;
        eventData.PressObject = null;
        if (hitObject == null)
        {
            return;
        }

        pressDownHandler = FindUp<IPointerDownHandler>(hitObject) as Component;
        pressClickHandler = FindUp<IPointerClickHandler>(hitObject) as Component;
        PressedButton = pressClickHandler as Button ?? FindUp<Button>(hitObject);
        eventData.PressObject = (pressDownHandler ?? pressClickHandler)?.SceneObject;
        if (pressDownHandler is IPointerDownHandler down)
        {
            Dispatch(pressDownHandler, () => down.OnPointerDown(eventData));
        }
    }

    private void Release(SceneObject? hitObject)
    {
        var down = pressDownHandler;
        var click = pressClickHandler;
        pressDownHandler = null;
        pressClickHandler = null;
        PressedButton = null;

        if (down is IPointerUpHandler up && down.IsAlive)
        {
            Dispatch(down, () => up.OnPointerUp(eventData));
        }

        if (click is IPointerClickHandler clicked && click.IsAlive && hitObject != null
            && ReferenceEquals(FindUp<IPointerClickHandler>(hitObject), click))
        {
            Dispatch(click, () => clicked.OnPointerClick(eventData));
        }

        eventData.PressObject = null;
    }

    private void Dispatch(Component handler, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e) when (!engine.RethrowHookFailures)
        {
            Log.Error($"Pointer handler {handler.GetType().Name} on '{handler.SceneObject.Name}' failed: {e}");
        }
    }

    /// <summary>The first live handler of type T on the object or above it (behaviours must be enabled).</summary>
    private static T? FindUp<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component is T match && !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.IsActiveAndEnabled))
                {
                    return match;
                }
            }
        }

        return null;
    }
}
