namespace Engine.Ui;

/// <summary>The pointer came over this node or one of its descendants.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
