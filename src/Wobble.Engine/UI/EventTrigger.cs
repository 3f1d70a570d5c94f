using Wobble.Engine.Core;

namespace Wobble.Engine.UI;

/// <summary>Raises its events for pointer down, up and click on its object's graphic: a press-to-start zone, say.</summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [SerializeField] private UiEvent onPointerDown = new();
    [SerializeField] private UiEvent onPointerUp = new();
    [SerializeField] private UiEvent onPointerClick = new();

    public UiEvent OnPointerDownEvent => onPointerDown;
    public UiEvent OnPointerUpEvent => onPointerUp;
    public UiEvent OnPointerClickEvent => onPointerClick;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke();
    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => onPointerUp.Invoke();
    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => onPointerClick.Invoke();
}
