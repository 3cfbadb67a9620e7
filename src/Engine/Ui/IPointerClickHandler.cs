namespace Engine.Ui;

/// <summary>Pressed and released over this same handler, without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
