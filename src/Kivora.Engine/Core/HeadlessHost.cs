using Microsoft.Xna.Framework;

namespace Kivora.Engine.Core;

/// <summary>
/// Runs the engine with no window, no GPU and no display: fixed 60 Hz frames as fast as the machine goes,
/// with scripted input. Tests and the headless desktop mode drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int screenWidth = 450, int screenHeight = 900)
    {
        Screen.width = screenWidth;
        Screen.height = screenHeight;
        Engine = new GameEngine();
        Engine.AddSystem(new UI.EventSystem(Engine));
    }

    /// <summary>
    /// Builds a one-scene host in an engine and context of their own, with logging off, lets <paramref name="play"/>
    /// drive it and shuts it down: a worker's rehearsal of code the real engine will run. The context is this flow's,
    /// so call it on a worker of its own (a task, a thread); the context the worker was started from stays as it was.
    /// </summary>
    public static void Rehearse(Action<Scene> build, Action<HeadlessHost> play)
    {
        EngineContext.UseFreshForThisFlow();
        Log.Enabled = false;
        var host = new HeadlessHost();
        host.AddScene("rehearsal", build);
        host.Start();
        play(host);
        host.Engine.Shutdown();
    }

    public GameEngine Engine { get; }
    public float FrameSeconds { get; set; } = GameEngine.FixedStep;

    /// <summary>Called before every frame (scripted input, the bot).</summary>
    public event Action<HeadlessHost> BeforeFrame;

    public void AddScene(string name, Action<Scene> build) => Engine.SceneManager.AddScene(name, build);

    public void Start(int buildIndex = 0) => Engine.LoadFirstScene(buildIndex);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke(this);
            Engine.Step(FrameSeconds);
        }
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds));

    public void Press(Vector2 screen) => Engine.Input.Press(screen);
    public void Release(Vector2 screen) => Engine.Input.Release(screen);

    /// <summary>Press and release in the same frame.</summary>
    public void Tap(Vector2 screen)
    {
        Engine.Input.Press(screen);
        Engine.Input.Release(screen);
        Step();
    }

    public Vector2 ScreenCentre => new(Screen.width * 0.5f, Screen.height * 0.5f);
}
