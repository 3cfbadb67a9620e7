using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// A screen or panel that takes the keyboard while it is the top-most one shown (see
/// <see cref="KeyRouter"/>): Tab and the arrows move the focus over its buttons, Enter and Space
/// press the focused one, Escape goes back. Buttons under a panel nested inside it belong to that one.
/// </summary>
public sealed class KeyPanel : Component
{
    /// <summary>Escape: one level back (close the panel, leave the screen); null when there is nowhere to go.</summary>
    public Action? Back { get; set; }

    /// <summary>Enter or Space while no button has the focus (a dialog's OK); null does nothing.</summary>
    public Action? Submit { get; set; }

    /// <summary>Whether the arrows move the focus; false leaves them to the screen itself (a camera moved by the arrows).</summary>
    public bool ArrowsMoveFocus { get; set; } = true;

    protected internal override void OnEnable() => KeyRouter.Add(this);

    protected internal override void OnDisable() => KeyRouter.Remove(this);
}
