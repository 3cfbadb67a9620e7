using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by a fill whose right
/// anchor follows the value. Pressing or dragging on it sets the value while it is interactable.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler, IDumpState
{
    private float minValue, maxValue = 1f, value;
    private bool wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The fill; its anchor max x is the normalized value. Its parent is the track pointer positions are read on.</summary>
    public RectTransform? FillRect { get; set; }

    public bool Interactable { get; set; } = true;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < float.Epsilon ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    /// <summary>Sets the value (clamped) without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    protected internal override void OnEnable() => ShowFill();

    public void DumpState(IDictionary<string, object?> state) => state["value"] = value;

    public void OnPointerDown(PointerEventData eventData) => FollowPointer(eventData.Position);

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData.Position);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    private void FollowPointer(Vector2 screenPoint)
    {
        if (!Interactable) return;
        var track = FillRect?.Parent ?? RectTransform;
        var canvas = Canvas.Of(track.Node);
        if (canvas == null) return;
        var map = ScreenMapping.FromWorld(track.Node.WorldMatrix, canvas.ScaleFactor, Screen.Height);
        var rect = track.Rect;
        if (rect.Width <= 0f || !map.TryUnmap(screenPoint, out var local)) return;
        NormalizedValue = Math.Clamp((local.X - rect.XMin) / rect.Width, 0f, 1f);
    }

    private void Set(float newValue, bool notify)
    {
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        var clamped = Math.Clamp(newValue, low, high);
        if (wholeNumbers) clamped = MathF.Round(clamped);
        var changed = clamped != value;
        value = clamped;
        ShowFill();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    private void ShowFill()
    {
        if (FillRect == null) return;
        FillRect.AnchorMax = FillRect.AnchorMax with { X = NormalizedValue };
    }
}
