using Engine.Core;

namespace Quillfen.AR;

/// <summary>The AR safety warning: once confirmed, it removes itself wherever it appears for the rest of the run.</summary>
public sealed class ARWarning : Component
{
    /// <summary>Whether this run has confirmed the warning.</summary>
    public static bool accepted
    {
        get => Accepted.Value;
        set => Accepted.Value = value;
    }

    private static readonly EngineLocal<bool> Accepted = new();

    public Action? closeAction;

    public void SetCloseAction(Action closeAction) => this.closeAction = closeAction;

    public void OnOkayClick()
    {
        closeAction?.Invoke();
        accepted = true;
        DestroyImmediate(Node);
    }

    protected override void Awake()
    {
        if (accepted) DestroyImmediate(Node);
    }
}
