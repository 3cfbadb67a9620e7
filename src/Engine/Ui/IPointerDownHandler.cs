namespace Engine.Ui;

/// <summary>The pointer went down over this node or a descendant.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
