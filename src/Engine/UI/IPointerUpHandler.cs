namespace Engine.UI;

/// <summary>Implemented by a component that wants to know when the press that began on this object ends, wherever the pointer is. Handlers are looked for from the hit object upwards; the first object that has one receives the event.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
