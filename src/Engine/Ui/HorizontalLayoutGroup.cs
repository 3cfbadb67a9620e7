namespace Engine.Ui;

/// <summary>Stacks the active children left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => false;
}
