namespace Engine.UI;

/// <summary>Implemented by a component that wants to know when a press that began on this object is released over it. Handlers are looked for from the hit object upwards; the first object that has one receives the event.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
