using Kivora.Engine.Core;

namespace Kivora.Game.Content;

/// <summary>A scene binding: each time its object is shown, calls a method of a component by name after a delay.</summary>
public sealed class DelayedCall : Behaviour
{
    public Behaviour target;
    public string method;
    public float delay;

    protected override void OnEnable()
    {
        if (target != null && !string.IsNullOrEmpty(method)) target.Invoke(method, delay);
    }
}
