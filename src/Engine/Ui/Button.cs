using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// A clickable control. Its target graphic shows the state: hover lightens, press darkens and
/// shrinks the target to <see cref="PressedScale"/>, disabled greys it out. A click is raised only
/// while <see cref="Interactable"/>.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, IDumpState
{
    private bool interactable = true;
    private bool hovered, pressed, shrunk;
    private Vector3 restScale;

    public UiEvent OnClick { get; } = new();

    /// <summary>The graphic that shows the state; the node's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ShowState();
        }
    }

    public ColorTint NormalTint { get; set; } = ColorTint.None;

    public ColorTint HoverTint { get; set; } = new(Color.White, 0.15f);

    public ColorTint PressedTint { get; set; } = new(new Color(0.88f, 0.86f, 0.84f));

    public ColorTint DisabledTint { get; set; } = new(new Color(0.8f, 0.8f, 0.8f, 0.5f));

    public float PressedScale { get; set; } = 0.97f;

    /// <summary>The state the target shows now.</summary>
    public SelectionState State =>
        !interactable ? SelectionState.Disabled :
        pressed && hovered ? SelectionState.Pressed :
        hovered ? SelectionState.Hovered : SelectionState.Normal;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    public void DumpState(IDictionary<string, object?> state) => state["interactable"] = interactable;

    protected internal override void OnEnable() => ShowState();

    protected internal override void OnDisable()
    {
        hovered = pressed = false;
        ShowState();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        ShowState();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        ShowState();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        pressed = true;
        ShowState();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ShowState();
    }

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button as the keyboard does: raises <see cref="OnClick"/> while interactable.</summary>
    public void Press()
    {
        if (interactable) OnClick.Invoke();
    }

    private void ShowState()
    {
        var target = TargetGraphic;
        if (target == null) return;
        var state = State;
        target.Tint = state switch
        {
            SelectionState.Disabled => DisabledTint,
            SelectionState.Pressed => PressedTint,
            SelectionState.Hovered => HoverTint,
            _ => NormalTint,
        };
        var shrink = state == SelectionState.Pressed;
        if (shrink == shrunk) return;
        var node = target.Node;
        if (shrink) restScale = node.LocalScale;
        node.LocalScale = shrink ? restScale * PressedScale : restScale;
        shrunk = shrink;
    }
}
