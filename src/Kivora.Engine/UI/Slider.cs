using Kivora.Engine.Core;

namespace Kivora.Engine.UI;

/// <summary>A bar whose fill image shows value between min and max (the run's progress bar).</summary>
public sealed class Slider : Behaviour
{
    public float minValue;
    public float maxValue = 1f;
    public Image fillImage;

    [SerializeField] private float _value;

    public float value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (fillImage != null) fillImage.fillAmount = normalizedValue;
        }
    }

    public float normalizedValue => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
}
