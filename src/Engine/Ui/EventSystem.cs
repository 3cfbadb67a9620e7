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

    /// <summary>The graphic under the pointer at the last <see cref="Process"/>.</summary>
    public static Graphic? CurrentHit
    {
        get => S.CurrentHit;
        private set => S.CurrentHit = value;
    }

    private static State S => EngineContext.Current.Get<State>();

    private static Raycaster Caster => S.Caster;

    private static PointerEventData Data => S.Data;

    private static List<Node> Hovered => S.Hovered;

    private static List<Node> Chain => S.Chain;

    /// <summary>The top-most ray-cast target under a screen point, or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint) => Caster.Raycast(screenPoint);

    public static void Process()
    {
        var position = PointerInput.PointerPosition;
        Data.Delta = position - S.LastPosition;
        Data.Position = position;
        S.LastPosition = position;
        ForgetDestroyed();
        CurrentHit = Caster.Raycast(position);
        var hit = CurrentHit?.Node;
        Data.Hovered = hit;
        UpdateHover(hit);
        if (PointerInput.PointerPressed) Press(hit);
        if (S.PointerDown && PointerInput.PointerHeld) Drag();
        if (S.PointerDown && !PointerInput.PointerHeld) Release(hit);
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
        S.DownNode = S.ClickNode = S.DragNode = null;
        S.PointerDown = S.ClickEligible = false;
        Data.IsDragging = false;
        Data.PressedObject = null;
        CurrentHit = null;
        S.LastPosition = PointerInput.PointerPosition;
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
        S.DownNode = FindUp<IPointerDownHandler>(hit);
        S.ClickNode = FindUp<IPointerClickHandler>(hit);
        S.DragNode = FindUp<IDragHandler>(hit);
        Data.PressedObject = S.DownNode ?? S.ClickNode;
        S.PointerDown = true;
        S.ClickEligible = true;
        if (S.DownNode != null) Send<IPointerDownHandler>(S.DownNode, static (h, e) => h.OnPointerDown(e));
        if (S.DragNode != null) Send<IInitializePotentialDragHandler>(S.DragNode, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private static void Drag()
    {
        if (S.DragNode == null) return;
        if (!Data.IsDragging)
        {
            var moved = Vector2.Distance(Data.Position, Data.PressPosition);
            if (Data.UseDragThreshold && moved < DragThreshold) return;
            if (!Data.UseDragThreshold && moved == 0f) return;
            Data.IsDragging = true;
            S.ClickEligible = false;
            // The press lets go of a control that does not drag itself, as when a list starts to scroll.
            if (Data.PressedObject != null && Data.PressedObject != S.DragNode)
            {
                Send<IPointerUpHandler>(Data.PressedObject, static (h, e) => h.OnPointerUp(e));
                Data.PressedObject = null;
            }
            Send<IBeginDragHandler>(S.DragNode, static (h, e) => h.OnBeginDrag(e));
        }
        if (Data.Delta != Vector2.Zero)
            Send<IDragHandler>(S.DragNode, static (h, e) => h.OnDrag(e));
    }

    private static void Release(Node? hit)
    {
        if (Data.PressedObject != null) Send<IPointerUpHandler>(Data.PressedObject, static (h, e) => h.OnPointerUp(e));
        if (S.ClickEligible && S.ClickNode != null && FindUp<IPointerClickHandler>(hit) == S.ClickNode)
            Send<IPointerClickHandler>(S.ClickNode, static (h, e) => h.OnPointerClick(e));
        if (Data.IsDragging && S.DragNode != null) Send<IEndDragHandler>(S.DragNode, static (h, e) => h.OnEndDrag(e));
        S.PointerDown = S.ClickEligible = false;
        Data.IsDragging = false;
        Data.PressedObject = null;
        S.DownNode = S.ClickNode = S.DragNode = null;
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
        if (S.DownNode is { IsDestroyed: true }) S.DownNode = null;
        if (S.ClickNode is { IsDestroyed: true }) S.ClickNode = null;
        if (S.DragNode is { IsDestroyed: true }) S.DragNode = null;
        if (Data.PressedObject is { IsDestroyed: true }) Data.PressedObject = null;
    }

    private sealed class State
    {
        public readonly Raycaster Caster = new();
        public readonly PointerEventData Data = new();
        public readonly List<Node> Hovered = new();
        public readonly List<Node> Chain = new();
        public Node? DownNode, ClickNode, DragNode;
        public bool PointerDown, ClickEligible;
        public Vector2 LastPosition;
        public Graphic? CurrentHit;
    }
}
