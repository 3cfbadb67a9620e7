using Engine.Core;

namespace Quillfen.AR;

/// <summary>The AR safety warning: once confirmed, it removes itself wherever it appears for the rest of the run.</summary>
public sealed class ARWarning : Component
{
    public static bool accepted;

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
