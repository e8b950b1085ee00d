namespace Engine.UI;

/// <summary>Implemented by a component that wants to know when a press that began on this object starts moving (past the drag threshold). Handlers are looked for from the hit object upwards; the first object that has one receives the event.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
