using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.UI;
using Kivora.Game.Bot;
using Kivora.Game.Content;
using Kivora.Game.Gameplay;
using Kivora.Game.Screens;
using Microsoft.Xna.Framework;

namespace Kivora.Tests.Gameplay;

/// <summary>The game scene on a headless host with a fresh store; presses go through real input.</summary>
public sealed class GameSceneFixture
{
    public GameSceneFixture(Action seedPrefs = null, int width = 450, int height = 900)
    {
        PlayerPrefs.DeleteAll();
        RunStats.Reset();
        Device.ResetCounters();
        seedPrefs?.Invoke();
        Host = new HeadlessHost(width, height);
        GameScenes.Register(Host.Engine.SceneManager);
        Host.Start(1);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public BirdManager2 Manager => GameObject.Find("BirdManager").GetComponent<BirdManager2>();
    public UIHandler Screen => GameObject.Find("UIHandler").GetComponent<UIHandler>();
    public GameObject Bird => Manager.TopBird;
    public BirdBehaviour BirdBehaviour => Bird.GetComponent<BirdBehaviour>();

    /// <summary>A point on the screen away from every button of the run.</summary>
    public Vector2 PlayArea => new(Kivora.Engine.Core.Screen.width * 0.5f, Kivora.Engine.Core.Screen.height * 0.3f);

    /// <summary>Presses and releases a widget by its object name, a frame apart, as a finger would.</summary>
    public void Click(string widgetName)
    {
        var widget = GameObject.Find(widgetName) ?? throw new InvalidOperationException(widgetName + " is not shown");
        var p = widget.Transform.Position;
        var screen = EventSystem.CanvasToScreen(new Vector2(p.X, p.Y));
        Host.Press(screen);
        Host.Step();
        Host.Release(screen);
        Host.Step();
    }

    public void StartRun() => Click("StartButton");

    public void Hold() => Host.Press(PlayArea);

    public void Release() => Host.Release(PlayArea);

    public int EggCount() => GameObject.FindGameObjectsWithTag("Egg").Length;
}
