using Kivora.Engine.Core;

namespace Kivora.Engine.UI;

/// <summary>A bar with a handle; <see cref="size"/> is the handle's share of the bar (0 to 1).</summary>
public sealed class Scrollbar : Behaviour
{
    public Image handle;

    [SerializeField] private float _size = 0.2f;
    [SerializeField] private float _value;

    public float size
    {
        get => _size;
        set { _size = Math.Clamp(value, 0f, 1f); if (handle != null) handle.fillAmount = _size; }
    }

    public float value
    {
        get => _value;
        set => _value = Math.Clamp(value, 0f, 1f);
    }
}
