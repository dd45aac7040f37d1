using System.Numerics;

namespace Wingrush.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown as a bar. The slider sizes
/// its <see cref="fillRect"/> (anchors from the start to the value) and places its
/// <see cref="handleRect"/> at the value. When interactable, pressing and dragging on it sets the value
/// from the pointer's place along the slider's own rectangle.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;

    public UIRect fillRect;
    public UIRect handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public readonly UIEvent<float> onValueChanged = new();
    private Action<float> _notify;

    public float minValue { get => _min; set { _min = Finite(value, 0f); Set(_value, true); } }
    public float maxValue { get => _max; set { _max = Finite(value, 1f); Set(_value, true); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    /// <summary>The value, clamped to the range (rounded with <see cref="wholeNumbers"/>); a change runs <see cref="onValueChanged"/>.</summary>
    public float value { get => _value; set => Set(value, true); }

    /// <summary>The value as a fraction of the range (0 at the minimum, 1 at the maximum).</summary>
    public float normalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * Math.Clamp(Finite(value, 0f), 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        float c = Clamp(v);
        bool changed = c != _value;
        _value = c;
        UpdateVisuals();
        if (changed && notify && gameObject != null)
        {
            var es = World.Current?.Service<EventSystem>();
            // The listener call is made once and handed the value: a progress bar moves every frame.
            if (es != null) es.Invoke(this, "onValueChanged", _notify ??= onValueChanged.Invoke, c);
            else onValueChanged.Invoke(c);
        }
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Sizes the fill and places the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = handleRect.anchorMin; var max = handleRect.anchorMax;
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at); Set(ref max, axis, at);
            Set(ref min, 1 - axis, 0f); Set(ref max, 1 - axis, 1f);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    protected internal override void OnEnable() => UpdateVisuals();

    internal override void PointerDown(EventSystem es, Vector2 p) => PointerDrag(es, p);

    internal override void PointerDrag(EventSystem es, Vector2 p)
    {
        if (!IsInteractable()) return;
        var frame = UILayout.FrameOf(gameObject);
        var local = frame.Normalized(p);
        float n = Math.Clamp(Vertical ? local.Y : local.X, 0f, 1f);
        normalizedValue = Reversed ? 1f - n : n;
    }
}
