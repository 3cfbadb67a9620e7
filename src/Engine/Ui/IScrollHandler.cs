namespace Engine.Ui;

/// <summary>The wheel turned over this node or a descendant.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
