using Wobble.Engine.Core;

namespace Wobble.Engine.UI;

/// <summary>
/// Raises <see cref="OnClick"/> when the pointer goes down and up on it. While pressed its target
/// graphic takes the pressed tint and the button with everything on it is drawn at
/// <see cref="PressedScale"/>. A button that is not interactable (itself or through a canvas group)
/// still takes the touch, so nothing beneath reacts, but does not click; a disabled button
/// component is skipped like any disabled handler.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [SerializeField] private bool interactable = true;
    [SerializeField] private Graphic? targetGraphic;
    [SerializeField] private Color normalColor = Color.White;
    [SerializeField] private Color pressedColor = new(0.8f, 0.8f, 0.8f, 1f);
    [SerializeField] private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [SerializeField] private float pressedScale = 0.94f;
    [SerializeField] private UiEvent onClick = new();

    private bool pressed;

    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>The graphic that shows the tint; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic is not null && targetGraphic.tintSource == this) targetGraphic.tintSource = null;
            targetGraphic = value;
            if (value is not null) value.tintSource = this;
        }
    }

    public Color NormalColor { get => normalColor; set => normalColor = value; }
    public Color PressedColor { get => pressedColor; set => pressedColor = value; }
    public Color DisabledColor { get => disabledColor; set => disabledColor = value; }

    /// <summary>Drawn scale while pressed (1 keeps the size).</summary>
    public float PressedScale { get => pressedScale; set => pressedScale = value; }

    public UiEvent OnClick => onClick;

    /// <summary>The pointer went down on the button and has not come up yet.</summary>
    public bool IsPressed => pressed;

    /// <summary>Interactable itself and through every canvas group above it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>The tint the target graphic shows now.</summary>
    public Color CurrentTint => !IsInteractable() ? disabledColor : pressed ? pressedColor : normalColor;

    /// <summary>The scale the button is drawn at now.</summary>
    public float CurrentScale => pressed && IsInteractable() ? pressedScale : 1f;

    /// <summary>Raises the click as a tap would, when the button is active, enabled and interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        GameObject.Runtime.GetSystem<UiSystem>().RaiseClicked(this);
        onClick.Invoke();
    }

    protected override void Awake()
    {
        targetGraphic ??= GameObject.GetComponent<Graphic>();
        if (targetGraphic is not null) targetGraphic.tintSource = this;
    }

    protected override void OnDisable() => pressed = false;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => pressed = IsInteractable();

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => pressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Press();
}
