using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Quillfen;

namespace PuzzleAr.Delivery;

/// <summary>
/// The app's one message dialog: a title, a text, an OK button and, when the caller gives a Cancel
/// callback, a Cancel button, on a drawing layer of its own above everything. Answering closes it and
/// runs the matching callback. Its layer's key panel sends Enter to OK (or the focused button) and
/// Escape to <see cref="OnBackKey"/>: Cancel when Cancel shows, else OK.
/// The first dialog lives for the whole run; a copy made by a later load of its scene removes itself.
/// </summary>
public sealed class PopUp : Component, IDumpState
{
    // The run's one live PopUp, per engine.
    private static readonly EngineLocal<PopUp?> Single = new();

    /// <summary>Scene setting: the title.</summary>
    public Text titleText = null!;

    /// <summary>Scene setting: the text.</summary>
    public Text descriptionText = null!;

    /// <summary>Scene setting: the dialog panel that is placed and scaled.</summary>
    public RectTransform panelToAnimate = null!;

    /// <summary>Scene setting: always shown; its tap answers OK.</summary>
    public Button okButton = null!;

    /// <summary>Scene setting: shown only with a Cancel callback; its tap answers Cancel.</summary>
    public Button cancelButton = null!;

    /// <summary>Scene setting: the row that holds the buttons.</summary>
    public SimpleHorizontalLayoutGroup simpleHorizontalLayoutGroup = null!;

    /// <summary>Scene setting: the layer that draws the dialog; enabled means shown.</summary>
    public Canvas dialogLayer = null!;

    private Action? okayAction;
    private Action? cancelAction;

    public static PopUp? Instance => Single.Value;

    /// <summary>The dialog is on screen.</summary>
    public bool IsShown => dialogLayer.Enabled;

    protected override void Awake()
    {
        if (Single.Value == null)
        {
            Single.Value = this;
            dialogLayer.Enabled = false;
            Node.KeepAcrossLoads();
        }
        else if (Single.Value != this)
        {
            DestroyImmediate(Node);
        }
    }

    protected override void OnDestroy()
    {
        if (Single.Value == this) Single.Value = null;
    }

    /// <summary>Shows the dialog with these texts and callbacks, replacing whatever it showed; Cancel shows only with <paramref name="onCancel"/>.</summary>
    public void Show(string title, string description, Action? onOkay, Action? onCancel)
    {
        var live = Single.Value ?? this;
        live.Initialize(title, description, onOkay, onCancel);
        live.cancelButton.Node.SetActive(onCancel != null);
        live.dialogLayer.Enabled = true;
        live.StartRoutine(live.AnimateToTarget(Vector3.One, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f), null));
    }

    /// <summary>Hides the dialog at once and parks its panel, at zero size, where the pointer is.</summary>
    public void Hide()
    {
        dialogLayer.Enabled = false;
        StartRoutine(AnimateToTarget(Vector3.Zero, Input.PointerPosition, null));
    }

    public void OnOkayClick() => Answer(okayAction);

    public void OnCancelClick() => Answer(cancelAction);

    /// <summary>Escape: Cancel when it shows, else OK.</summary>
    public void OnBackKey()
    {
        if (cancelButton.Node.ActiveSelf) OnCancelClick();
        else OnOkayClick();
    }

    public void DumpState(IDictionary<string, object?> state)
    {
        state["shown"] = IsShown;
        state["title"] = titleText.Content;
        state["description"] = descriptionText.Content;
        state["buttons"] = cancelButton.Node.ActiveSelf ? new[] { "okButton", "cancelButton" } : new[] { "okButton" };
    }

    private void Initialize(string title, string description, Action? onOkay, Action? onCancel)
    {
        titleText.Content = title;
        descriptionText.Content = description;
        okayAction = onOkay;
        cancelAction = onCancel;
    }

    /// <summary>Takes the callback before hiding, so that a callback which shows the dialog again keeps it shown.</summary>
    private void Answer(Action? action)
    {
        Hide();
        action?.Invoke();
    }

    /// <summary>Places the panel at once (<paramref name="screenPosition"/> in screen pixels, y down), then rearranges the buttons at the end of the frame.</summary>
    private IEnumerator AnimateToTarget(Vector3 scaleTo, Vector2 screenPosition, Action? onDone)
    {
        panelToAnimate.Node.LocalScale = scaleTo;
        panelToAnimate.AnchoredPosition = dialogLayer.ScreenToCanvas(screenPosition);
        yield return Wait.EndOfFrame;
        simpleHorizontalLayoutGroup.BuildLayout();
        onDone?.Invoke();
    }
}
