using Engine.Core;

namespace PuzzleAr.Delivery;

/// <summary>Shows and hides the information panel's content, which is hidden until the hidden trigger opens it.</summary>
public sealed class Information : Component
{
    /// <summary>Scene setting: the panel's content; may be absent.</summary>
    public Node? informationCollection;

    protected override void Start() => Hide();

    public void Show() => informationCollection?.SetActive(true);

    public void Hide() => informationCollection?.SetActive(false);
}
