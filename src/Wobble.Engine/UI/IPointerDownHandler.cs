namespace Wobble.Engine.UI;

/// <summary>Told when the pointer goes down on this object's graphic (or a child's that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
