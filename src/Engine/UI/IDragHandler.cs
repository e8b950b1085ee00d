namespace Engine.UI;

/// <summary>Implemented by a component that wants to know when the pointer moves during a drag that began on this object. Handlers are looked for from the hit object upwards; the first object that has one receives the event.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
