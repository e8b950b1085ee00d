namespace Engine.UI;

/// <summary>Implemented by a component that wants to know when a press lands on this drag handler, before any movement; it may turn off the drag threshold. Handlers are looked for from the hit object upwards; the first object that has one receives the event.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
