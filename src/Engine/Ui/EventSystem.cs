using System.Numerics;
using Engine.Core;
using PointerInput = Engine.Input.Input;

namespace Engine.Ui;

/// <summary>
/// Routes the primary pointer to UI handlers; the host calls <see cref="Process"/> once a frame right
/// after input is polled. The hit is the top-most ray-cast target; a press goes to the nearest
/// ancestor-or-self that handles it, the release to the node that took the press, a click when the
/// release is over the same click handler (and no drag took over), enter and exit to every ancestor
/// whose hover state changes. A drag starts once the held pointer moves <see cref="DragThreshold"/>
/// pixels; it then cancels the click, so lists scroll under buttons.
/// </summary>
public static class EventSystem
{
    public const float DragThreshold = 10f;

    private static readonly Raycaster Caster = new();
    private static readonly PointerEventData Data = new();
    private static readonly List<Node> Hovered = new();
    private static readonly List<Node> Chain = new();
    private static Node? downNode, clickNode, dragNode;
    private static bool pointerDown, clickEligible;
    private static Vector2 lastPosition;

    /// <summary>The graphic under the pointer at the last <see cref="Process"/>.</summary>
    public static Graphic? CurrentHit { get; private set; }

    /// <summary>The top-most ray-cast target under a screen point, or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint) => Caster.Raycast(screenPoint);

    public static void Process()
    {
        var position = PointerInput.PointerPosition;
        Data.Delta = position - lastPosition;
        Data.Position = position;
        lastPosition = position;
        ForgetDestroyed();
        CurrentHit = Caster.Raycast(position);
        var hit = CurrentHit?.Node;
        Data.Hovered = hit;
        UpdateHover(hit);
        if (PointerInput.PointerPressed) Press(hit);
        if (pointerDown && PointerInput.PointerHeld) Drag();
        if (pointerDown && !PointerInput.PointerHeld) Release(hit);
        var scroll = PointerInput.ScrollDelta;
        if (scroll != Vector2.Zero && FindUp<IScrollHandler>(hit) is { } scrolled)
        {
            Data.ScrollDelta = scroll;
            Send<IScrollHandler>(scrolled, static (h, e) => h.OnScroll(e));
            Data.ScrollDelta = Vector2.Zero;
        }
    }

    /// <summary>Forgets hover, press and drag state (a fresh world).</summary>
    public static void Reset()
    {
        Hovered.Clear();
        downNode = clickNode = dragNode = null;
        pointerDown = clickEligible = false;
        Data.IsDragging = false;
        Data.PressedObject = null;
        CurrentHit = null;
        lastPosition = PointerInput.PointerPosition;
    }

    private static void UpdateHover(Node? hit)
    {
        Chain.Clear();
        for (var n = hit; n != null; n = n.Parent) Chain.Add(n);
        for (var i = 0; i < Hovered.Count; i++)
            if (!Chain.Contains(Hovered[i])) Send<IPointerExitHandler>(Hovered[i], static (h, e) => h.OnPointerExit(e));
        for (var i = Chain.Count - 1; i >= 0; i--)
            if (!Hovered.Contains(Chain[i])) Send<IPointerEnterHandler>(Chain[i], static (h, e) => h.OnPointerEnter(e));
        Hovered.Clear();
        Hovered.AddRange(Chain);
    }

    private static void Press(Node? hit)
    {
        Data.PressPosition = Data.Position;
        Data.IsDragging = false;
        Data.UseDragThreshold = true;
        downNode = FindUp<IPointerDownHandler>(hit);
        clickNode = FindUp<IPointerClickHandler>(hit);
        dragNode = FindUp<IDragHandler>(hit);
        Data.PressedObject = downNode ?? clickNode;
        pointerDown = true;
        clickEligible = true;
        if (downNode != null) Send<IPointerDownHandler>(downNode, static (h, e) => h.OnPointerDown(e));
        if (dragNode != null) Send<IInitializePotentialDragHandler>(dragNode, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private static void Drag()
    {
        if (dragNode == null) return;
        if (!Data.IsDragging)
        {
            var moved = Vector2.Distance(Data.Position, Data.PressPosition);
            if (Data.UseDragThreshold && moved < DragThreshold) return;
            if (!Data.UseDragThreshold && moved == 0f) return;
            Data.IsDragging = true;
            clickEligible = false;
            // The press lets go of a control that does not drag itself, as when a list starts to scroll.
            if (Data.PressedObject != null && Data.PressedObject != dragNode)
            {
                Send<IPointerUpHandler>(Data.PressedObject, static (h, e) => h.OnPointerUp(e));
                Data.PressedObject = null;
            }
            Send<IBeginDragHandler>(dragNode, static (h, e) => h.OnBeginDrag(e));
        }
        if (Data.Delta != Vector2.Zero)
            Send<IDragHandler>(dragNode, static (h, e) => h.OnDrag(e));
    }

    private static void Release(Node? hit)
    {
        if (Data.PressedObject != null) Send<IPointerUpHandler>(Data.PressedObject, static (h, e) => h.OnPointerUp(e));
        if (clickEligible && clickNode != null && FindUp<IPointerClickHandler>(hit) == clickNode)
            Send<IPointerClickHandler>(clickNode, static (h, e) => h.OnPointerClick(e));
        if (Data.IsDragging && dragNode != null) Send<IEndDragHandler>(dragNode, static (h, e) => h.OnEndDrag(e));
        pointerDown = clickEligible = false;
        Data.IsDragging = false;
        Data.PressedObject = null;
        downNode = clickNode = dragNode = null;
    }

    /// <summary>The nearest node from <paramref name="start"/> upwards with a live handler of the kind.</summary>
    private static Node? FindUp<T>(Node? start) where T : class
    {
        for (var n = start; n != null; n = n.Parent)
            if (HandlerOn<T>(n) != null) return n;
        return null;
    }

    private static T? HandlerOn<T>(Node node) where T : class
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T handler && components[i].IsActiveAndEnabled) return handler;
        return null;
    }

    /// <summary>Calls every live handler of the kind on <paramref name="node"/>; a handler that throws is logged.</summary>
    private static void Send<T>(Node node, Action<T, PointerEventData> call) where T : class
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled) continue;
            try { call(handler, Data); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} failed in {components[i]}"); }
        }
    }

    private static void ForgetDestroyed()
    {
        Hovered.RemoveAll(static n => n.IsDestroyed);
        if (downNode is { IsDestroyed: true }) downNode = null;
        if (clickNode is { IsDestroyed: true }) clickNode = null;
        if (dragNode is { IsDestroyed: true }) dragNode = null;
        if (Data.PressedObject is { IsDestroyed: true }) Data.PressedObject = null;
    }
}
