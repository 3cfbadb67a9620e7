namespace Engine.Ui;

/// <summary>The pointer left this node and all its descendants.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
