/*
 * Builds a small scene entirely in code, with its pictures and sound computed at build time. Setup
 * registers Build and asks the engine to load it; Build creates the camera, sky, blocks, bird,
 * sparkle and sound, then passes the audio source to BuildCanvas, whose button replays it.
 * RoundedBox and BirdTexture work out textures pixel by pixel from signed distances, and Chime
 * fills a sample buffer. The class keeps no changing state: the click count lives in the button's
 * listener.
 */
using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Microsoft.Xna.Framework;
using Texture = Kivora.Engine.Rendering.Texture;

namespace Kivora.Tools.Demo;

/// <summary>
/// A small scene that shows the window back end at work: a gradient sky, ground and blocks, a bird that falls
/// onto the ground, a sparkle, a title and a button that changes it. Its sprites are drawn here, simply.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string Title = "Kivora";
    /// <summary>
    /// World height of the ground's upper surface. The ground, blocks, sign and sparkle are placed
    /// relative to it, so changing it moves them together, while the bird's start height is fixed.
    /// </summary>
    public const float GroundTop = -7f;

    public static readonly Color SkyTop = new(38, 84, 196);
    public static readonly Color SkyMid = new(104, 170, 236);
    public static readonly Color SkyBottom = new(255, 214, 160);
    public static readonly Color BirdYellow = new(255, 206, 38);

    /// <summary>The host's set-up: registers the demo and loads it.</summary>
    public static void Setup(GameEngine engine)
    {
        engine.SceneManager.AddScene(Name, Build);
        engine.LoadFirstScene(0);
    }

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.orthographicSize = 10f;
        cam.backgroundColor = SkyMid;
        camera.AddComponent<LetterboxCamera>();
        camera.AddComponent<GlowEffect>().intensity = 0.5f;

        var sky = new GameObject("Sky");
        var mesh = sky.AddComponent<MeshRenderer>();
        mesh.size = new Vector2(10f, 20f);
        mesh.sortingOrder = -100;
        mesh.material = new Material("Gradient", "Sky");
        mesh.material.SetColor("_ColorTop", SkyTop);
        mesh.material.SetColor("_ColorMid", SkyMid);
        mesh.material.SetColor("_ColorBot", SkyBottom);

        // Each sprite is drawn at its box's size (pixels per unit = texture width / box width).
        var groundSprite = Sprite.Create(RoundedBox(320, 96, 14, new Color(96, 178, 72), new Color(70, 130, 52)), 32f, "ground");
        // 64 pixels at 64 per unit make a sprite 1 unit wide, matching the Vector2.One passed to
        // Box; the ground's 320 by 96 at 32 gives 10 by 3.
        var blockSprite = Sprite.Create(RoundedBox(64, 64, 12, new Color(214, 140, 70), new Color(150, 90, 40)), 64f, "block");

        // The centre lies half the box's height below GroundTop: -8.5 with a height of 3 puts the
        // top edge at -7.
        Box("Ground", "BottomBlock", groundSprite, new Vector2(0f, GroundTop - 1.5f), new Vector2(10f, 3f));
        Box("Block", "Block", blockSprite, new Vector2(-3f, GroundTop + 0.5f), Vector2.One);
        Box("Block", "Block", blockSprite, new Vector2(-3f, GroundTop + 1.5f), Vector2.One);
        Box("Block", "Block", blockSprite, new Vector2(3.2f, GroundTop + 0.5f), Vector2.One);

        var sign = new GameObject("Sign");
        sign.Transform.Position = new Vector3(0f, GroundTop - 1.5f, 0f);
        var signText = sign.AddComponent<TextMesh>();
        signText.text = "demo";
        signText.characterSize = 0.9f;
        signText.sortingOrder = 2;

        var bird = new GameObject("Bird") { Tag = "Bird" };
        bird.Transform.Position = new Vector3(0f, 0.5f, 0f);
        bird.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        var birdSprite = bird.AddComponent<SpriteRenderer>();
        birdSprite.sprite = Sprite.Create(BirdTexture(), 64f, "bird");
        // Sorting orders stack the scene: sky -100, sign 2, trail 4, bird 5, sparkle 6, so the
        // trail stays behind the bird.
        birdSprite.sortingOrder = 5;
        bird.AddComponent<BoxCollider2D>().size = new Vector2(0.9f, 0.9f);
        // The body lets the bird fall; freezing rotation keeps it upright when it lands.
        bird.AddComponent<Rigidbody2D>().constraints = RigidbodyConstraints2D.FreezeRotation;
        var trail = bird.AddComponent<TrailRenderer>();
        trail.startColor = new Color(255, 255, 255, 170);
        trail.startWidth = 0.5f;
        trail.time = 0.5f;
        trail.sortingOrder = 4;

        var sparkle = new GameObject("Sparkle");
        sparkle.Transform.Position = new Vector3(3.2f, GroundTop + 1.2f, 0f);
        var particles = sparkle.AddComponent<ParticleSystem>();
        particles.loop = true;
        particles.emissionRate = 14f;
        particles.gravity = 2f;
        particles.minSpeed = 0.5f;
        particles.maxSpeed = 1.5f;
        particles.startSize = 0.45f;
        particles.startColor = new Color(255, 236, 150);
        var particleRenderer = sparkle.AddComponent<ParticleSystemRenderer>();
        particleRenderer.material = new Material("Additive", "Sparkle") { Color = new Color(255, 220, 120) };
        particleRenderer.sortingOrder = 6;
        particles.Play();

        var sound = new GameObject("Sound");
        var source = sound.AddComponent<AudioSource>();
        source.clip = Chime();
        source.playOnAwake = true;

        BuildCanvas(source);
    }

    private static void BuildCanvas(AudioSource sound)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();

        var label = Widget("Title", canvasObject, new Vector2(0f, 520f), new Vector2(640f, 160f)).AddComponent<Text>();
        label.text = Title;
        label.fontSize = 120f;
        label.color = Color.White;

        var barBack = Widget("PowerBar", canvasObject, new Vector2(0f, 400f), new Vector2(420f, 34f)).AddComponent<Image>();
        barBack.color = new Color(20, 30, 60, 150);
        // Nested widgets repeat their parent's coordinates: Widget sets Position rather than an
        // offset, so (0, 400) lays the fill exactly over the bar.
        var barFill = Widget("Fill", barBack.GameObject, new Vector2(0f, 400f), new Vector2(420f, 34f)).AddComponent<Image>();
        barFill.color = new Color(255, 196, 40);
        barFill.fillMethod = ImageFill.Horizontal;
        barFill.fillAmount = 0.6f;

        var buttonObject = Widget("Button", canvasObject, new Vector2(0f, 230f), new Vector2(380f, 120f));
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.sprite = Sprite.Create(RoundedBox(96, 32, 12, Color.White, new Color(200, 200, 200)), 100f, "button");
        buttonImage.color = new Color(240, 96, 72);
        var button = buttonObject.AddComponent<Button>();
        var caption = Widget("Caption", buttonObject, new Vector2(0f, 230f), new Vector2(340f, 100f)).AddComponent<Text>();
        caption.text = "Tap me";
        caption.fontSize = 56f;

        // Captured by the listener, so the count starts at 0 with each build; the first click
        // replaces the title with "Clicked 1".
        int clicks = 0;
        button.AddListener(() =>
        {
            clicks++;
            label.text = "Clicked " + clicks;
            sound.Play();
        });
    }

    private static GameObject Widget(string name, GameObject parent, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.Position = new Vector3(position.X, position.Y, 0f);
        obj.AddComponent<RectTransform>().sizeDelta = size;
        return obj;
    }

    /// <summary>
    /// Creates an obstacle with a sprite and a collider but no Rigidbody2D. The size sets the
    /// collider alone, so the caller must pass a sprite whose pixels per unit give the same size,
    /// or the picture and the contact edges part.
    /// </summary>
    private static void Box(string name, string tag, Sprite sprite, Vector2 centre, Vector2 size)
    {
        var obj = new GameObject(name) { Tag = tag };
        obj.Transform.Position = new Vector3(centre.X, centre.Y, 0f);
        obj.AddComponent<SpriteRenderer>().sprite = sprite;
        obj.AddComponent<BoxCollider2D>().size = size;
    }

    // ----- sprites: a few shapes with soft edges -----

    private static float Coverage(float distanceOutside) => Math.Clamp(0.5f - distanceOutside, 0f, 1f);

    /// <summary>A filled rounded rectangle with a darker rim.</summary>
    private static Texture RoundedBox(int w, int h, int radius, Color fill, Color rim)
    {
        var tex = new Texture(w, h, "rounded box");
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Signed distance to the rounded rectangle (negative inside).
                float qx = Math.Abs(x + 0.5f - w * 0.5f) - (w * 0.5f - radius);
                float qy = Math.Abs(y + 0.5f - h * 0.5f) - (h * 0.5f - radius);
                // qx and qy measure from an inner rectangle shrunk by the radius. For a 64 by 64
                // box with radius 12, pixel (0, 32) has qx 11.5, qy -19.5 and d -0.5, fully
                // covered; corner (0, 0) has both at 11.5, d about 4.3, and is skipped.
                float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
                float d = outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
                // Alpha falls from 1 at half a pixel inside the outline to 0 at half a pixel
                // outside, which softens the edge.
                float a = Coverage(d);
                if (a <= 0f) continue;
                var c = d > -4f ? rim : fill;
                tex.SetPixel(x, y, new Color(c.R, c.G, c.B, (int)(a * 255)));
            }
        }

        tex.MarkChanged();
        return tex;
    }

    /// <summary>A round yellow bird looking right: body, eye and beak.</summary>
    private static Texture BirdTexture()
    {
        const int size = 64;
        var tex = new Texture(size, size, "bird");
        var beak = new Color(255, 128, 30);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Distances are negative inside a shape. The body is a circle of radius 26 around
                // (30, 34), and the eye sits higher because rows count downwards.
                float body = MathF.Sqrt((px - 30) * (px - 30) + (py - 34) * (py - 34)) - 26f;
                float eye = MathF.Sqrt((px - 40) * (px - 40) + (py - 24) * (py - 24)) - 7f;
                float pupil = MathF.Sqrt((px - 42) * (px - 42) + (py - 24) * (py - 24)) - 3.5f;
                // A triangle pointing right: its half height shrinks from nearly 6 at x = 50 to 0
                // at 63. It begins inside the body, whose edge is at 56, so no gap shows.
                bool inBeak = px > 50 && px < 63 && MathF.Abs(py - 36) < (63 - px) * 0.45f;
                Color c;
                // Shapes are tested front to back. The pupil lies within the eye and the eye
                // within the body, so testing the body first would hide them both.
                if (pupil < 0f)
                {
                    c = new Color(20, 20, 30);
                }
                else if (eye < 0f)
                {
                    c = Color.White;
                }
                else if (inBeak)
                {
                    c = beak;
                }
                else if (body < 0f)
                {
                    c = body > -3f ? new Color(220, 160, 20) : BirdYellow;
                }
                else
                {
                    // Just outside the body, the rim colour fades out within half a pixel; the eye
                    // and beak get hard edges.
                    float a = Coverage(body);
                    if (a <= 0f) continue;
                    c = new Color(220, 160, 20, (int)(a * 255));
                }
                tex.SetPixel(x, y, c);
            }
        }

        tex.MarkChanged();
        return tex;
    }

    /// <summary>A short rising chime.</summary>
    private static AudioClip Chime()
    {
        const int rate = 22050;
        // Multiplying before dividing keeps the integer arithmetic exact: 22050 * 3 / 10 = 6615
        // samples, or 0.3 seconds.
        var samples = new short[rate * 3 / 10];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            // f climbs from 660 to 1100, but it is multiplied by t again in the sine's phase, so
            // the pitch itself rises twice as fast and ends near 1540 Hz.
            float f = 660f + 440f * t / 0.3f;
            // Fades in over the first 5 ms to avoid a click, then decays to about 7% by the end.
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 9f);
            samples[i] = (short)(MathF.Sin(2f * MathF.PI * f * t) * env * 9000f);
        }
        return new AudioClip("chime", samples, rate);
    }
}
