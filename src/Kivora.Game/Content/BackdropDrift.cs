using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// On a theme background that rides with the camera: its decorations slide back slowly as the camera moves
/// on, the far ones slower than the near ones, and wrap around, so the backdrop shows depth without end.
/// </summary>
public sealed class BackdropDrift : Behaviour
{
    /// <summary>Each child's x in the background's own space when the camera is at x = 0.</summary>
    public float[] baseX = Array.Empty<float>();

    /// <summary>How much of the camera's travel each child gives back (0 rides with the camera, 1 stands still).</summary>
    public float[] drift = Array.Empty<float>();

    /// <summary>Width over which the children wrap around, centred on the camera.</summary>
    public float span = 24f;

    protected override void LateUpdate()
    {
        float cameraX = Transform.Position.X;
        int n = Math.Min(Math.Min(baseX.Length, drift.Length), Transform.ChildCount);
        for (int i = 0; i < n; i++)
        {
            var child = Transform.GetChild(i);
            float x = baseX[i] - cameraX * drift[i];
            x -= span * MathF.Floor((x + span * 0.5f) / span);
            var p = child.LocalPosition;
            if (p.X != x) child.LocalPosition = new Vector3(x, p.Y, p.Z);
        }
    }
}
