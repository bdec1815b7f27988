namespace Kivora.Desktop;

/// <summary>One input event of the window, in the order it happened.</summary>
public readonly record struct HostInput(HostInputKind Kind, int Code, float X = 0f, float Y = 0f, int Device = 0)
{
    public bool IsMove => Kind is HostInputKind.MouseMove or HostInputKind.FingerMove;
}
