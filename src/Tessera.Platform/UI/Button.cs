namespace Tessera.Platform;

public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>
/// Fires <see cref="OnClick"/> when a press that began over it is released over it, while it is interactable and no
/// opacity group above it is non-interactable. Its state tints its target graphic.
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    private Graphic? targetGraphic;

    public bool Interactable { get; set; } = true;

    public UIEvent OnClick { get; } = new();

    public Color NormalTint { get; set; } = Color.White;

    public Color HoverTint { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by the state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ?? GetComponent<Graphic>();
        set
        {
            targetGraphic = value;
            if (value != null)
            {
                value.TintedBy = this;
            }
        }
    }

    /// <summary>Interactable itself and not gated by an opacity group above it.</summary>
    public bool IsInteractable => Interactable && IsAlive && SceneObject.ActiveInHierarchy && OpacityGroup.AllowsInteraction(SceneObject);

    public ButtonState State
    {
        get
        {
            if (!IsInteractable)
            {
                return ButtonState.Disabled;
            }

            var ui = Engine?.UI;
            if (ui == null || ui.HoveredButton != this)
            {
                return ButtonState.Normal;
            }

            if (ui.PressedButton == this)
            {
                return ButtonState.Pressed;
            }

            return ui.PressedButton == null ? ButtonState.Hover : ButtonState.Normal;
        }
    }

    public Color CurrentTint => State switch
    {
        ButtonState.Hover => HoverTint,
        ButtonState.Pressed => PressedTint,
        ButtonState.Disabled => DisabledTint,
        _ => NormalTint,
    };

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }
}
