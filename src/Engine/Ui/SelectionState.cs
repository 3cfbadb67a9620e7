namespace Engine.Ui;

/// <summary>The look a control shows.</summary>
public enum SelectionState { Normal, Hovered, Pressed, Disabled }
