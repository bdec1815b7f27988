using Kivora.Engine.Core;
using Kivora.Game.Gameplay;

namespace Kivora.Game.Content;

/// <summary>
/// On a level template that has stars: the templates are made once per process, so each copy points its
/// stars at the coin counter of the scene it was copied into.
/// </summary>
public sealed class LevelStarTarget : Behaviour
{
    public const string CoinTargetName = "CoinTarget";

    public StarBehaviour[] stars = Array.Empty<StarBehaviour>();

    protected override void Awake()
    {
        var target = GameObject.Find(CoinTargetName)?.Transform;
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i].startarget = target;
    }
}
