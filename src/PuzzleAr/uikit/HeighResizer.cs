using Engine.Core;
using Engine.Ui;

namespace Quillfen;

/// <summary>Fits its rectangle's height to the laid-out height of a text, whenever that height changes.</summary>
public sealed class HeighResizer : Component
{
    /// <summary>Tall enough that no text is cut while it is laid out again.</summary>
    private const float LayoutRoomHeight = 1000f;

    /// <summary>Room kept below the last line.</summary>
    private const float ExtraHeight = 10f;

    /// <summary>The own node's rectangle, taken at creation (before any frame).</summary>
    public RectTransform messageTextRect = null!;
    public required Text messageText;
    public float currentRenderHeight = -1;

    protected override void Awake()
    {
        messageTextRect = RectTransform;
        currentRenderHeight = messageText.RenderedHeight;
    }

    protected override void LateUpdate()
    {
        if (messageText.RenderedHeight == currentRenderHeight) return;
        messageTextRect.SetHeight(LayoutRoomHeight);
        messageText.ForceLayout();
        messageTextRect.SetHeight(messageText.RenderedHeight + ExtraHeight);
        currentRenderHeight = messageText.RenderedHeight;
    }
}
