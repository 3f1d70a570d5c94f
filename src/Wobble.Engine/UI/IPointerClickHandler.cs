namespace Wobble.Engine.UI;

/// <summary>Told when the pointer goes down and up again on this same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
