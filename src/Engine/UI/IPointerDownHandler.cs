namespace Engine.UI;

/// <summary>Implemented by a component that wants to know when the primary pointer is pressed over this object or a child. Handlers are looked for from the hit object upwards; the first object that has one receives the event.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
