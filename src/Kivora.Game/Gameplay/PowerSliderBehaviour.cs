using Kivora.Engine.Core;

namespace Kivora.Game.Gameplay;

/// <summary>Part of the power slider's scene content; a scene binding hides it.</summary>
public sealed class PowerSliderBehaviour : Behaviour
{
    public void HideThunder() => GameObject.SetActive(false);
}
