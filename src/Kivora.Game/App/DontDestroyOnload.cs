using Kivora.Engine.Core;

namespace Kivora.Game.App;

/// <summary>Marks its scene object to survive scene loads (the ad services carry it).</summary>
public class DontDestroyOnload : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);
}
