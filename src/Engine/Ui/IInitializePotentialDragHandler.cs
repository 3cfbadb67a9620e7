namespace Engine.Ui;

/// <summary>The pointer went down on a drag handler; it may turn the drag threshold off.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
