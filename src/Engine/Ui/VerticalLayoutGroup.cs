namespace Engine.Ui;

/// <summary>Stacks the active children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}
