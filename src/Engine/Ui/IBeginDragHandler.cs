namespace Engine.Ui;

/// <summary>The pointer, held, moved beyond the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
