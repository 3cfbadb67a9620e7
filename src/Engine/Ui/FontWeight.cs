namespace Engine.Ui;

/// <summary>Stroke weights; a family without the exact weight uses its nearest one.</summary>
public enum FontWeight { Regular, Medium, Bold }
