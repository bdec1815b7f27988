using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>The fixed camera of a menu scene: "Main Camera", framing the 1 : 2 picture on any window.</summary>
public static class SceneCamera
{
    public static Camera Add(Color background)
    {
        var obj = new GameObject("Main Camera") { Tag = "MainCamera" };
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = obj.AddComponent<Camera>();
        cam.orthographicSize = 10f;
        cam.backgroundColor = background;
        obj.AddComponent<LetterboxCamera>();
        return cam;
    }
}
