namespace Engine.Ui;

/// <summary>The pointer that went down on this node was released (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
