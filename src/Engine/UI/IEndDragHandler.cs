namespace Engine.UI;

/// <summary>Implemented by a component that wants to know when a drag that began on this object ends with the release. Handlers are looked for from the hit object upwards; the first object that has one receives the event.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
