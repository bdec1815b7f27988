using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.UI;

/// <summary>
/// Turns pointer presses into button clicks: the topmost interactable button under the pointer at the press,
/// clicked when the release comes over it. Runs at the start of every frame.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    private readonly GameEngine _engine;
    private readonly List<GameObject> _objects = new(256);
    private readonly List<Canvas> _canvases = new(8);
    private Button _pressed;

    private readonly Comparison<Canvas> _clickOrder;

    public EventSystem(GameEngine engine)
    {
        _engine = engine;
        // Top canvas first; canvases of one order in hierarchy order.
        _clickOrder = (a, b) =>
        {
            int byOrder = b.sortingOrder.CompareTo(a.sortingOrder);
            return byOrder != 0 ? byOrder : _engine.Queries.CompareOrder(a.GameObject, b.GameObject);
        };
    }

    /// <summary>A press and release on a button clicked it (after its own actions ran).</summary>
    public event Action<Button> Clicked;

    /// <summary>True when the pointer went down over a widget that takes clicks this frame.</summary>
    public bool PressWasOverUI { get; private set; }

    public static EventSystem Current => GameEngine.Current?.GetSystem<EventSystem>();

    public void BeforeFrame()
    {
        var input = _engine.Input;
        PressWasOverUI = false;
        if (input.PointerDownThisFrame)
        {
            var p = ScreenToCanvas(input.PointerPosition);
            _pressed = HitButton(p, out bool overWidget);
            PressWasOverUI = overWidget;
            if (_pressed != null) _pressed.IsPressed = true;
        }
        if (input.PointerUpThisFrame)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed != null)
            {
                pressed.IsPressed = false;
                var p = ScreenToCanvas(input.PointerPosition);
                if (!pressed.IsDestroyed && HitButton(p, out _) == pressed)
                {
                    pressed.Click();
                    Clicked?.Invoke(pressed);
                    // A tap whose press and release fell in one frame was the button's alone: what the click opened
                    // (a run, a menu) must not take the same press as its own.
                    if (input.PointerDownThisFrame) input.ConsumePointer();
                }
            }
        }
    }

    public void AfterLateUpdate() { }

    /// <summary>Screen pixels (origin bottom left) to canvas units of the main camera's viewport.</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen)
    {
        var cam = Camera.main;
        var rect = cam != null ? cam.rect : new ViewportRect(0, 0, 1, 1);
        float px = rect.X * Screen.width, py = rect.Y * Screen.height;
        float pw = Math.Max(1f, rect.Width * Screen.width), ph = Math.Max(1f, rect.Height * Screen.height);
        return new Vector2(((screen.X - px) / pw - 0.5f) * Canvas.ReferenceWidth, ((screen.Y - py) / ph - 0.5f) * Canvas.ReferenceHeight);
    }

    public static Vector2 CanvasToScreen(Vector2 canvas)
    {
        var cam = Camera.main;
        var rect = cam != null ? cam.rect : new ViewportRect(0, 0, 1, 1);
        float px = rect.X * Screen.width, py = rect.Y * Screen.height;
        float pw = Math.Max(1f, rect.Width * Screen.width), ph = Math.Max(1f, rect.Height * Screen.height);
        return new Vector2(px + (canvas.X / Canvas.ReferenceWidth + 0.5f) * pw, py + (canvas.Y / Canvas.ReferenceHeight + 0.5f) * ph);
    }

    /// <summary>The button that a click at a canvas point would reach (null when a non-button widget covers it).</summary>
    public Button HitButton(Vector2 canvasPoint, out bool overWidget)
    {
        overWidget = false;
        _canvases.Clear();
        var live = _engine.Canvases;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c.isActiveAndEnabled && _engine.Queries.InQueryScene(c.GameObject)) _canvases.Add(c);
        }
        // Inside a canvas the last drawn (deepest, latest sibling) wins.
        _canvases.Sort(_clickOrder);
        for (int ci = 0; ci < _canvases.Count; ci++)
        {
            _objects.Clear();
            CollectActive(_canvases[ci].GameObject, _objects);
            for (int i = _objects.Count - 1; i >= 0; i--)
            {
                var obj = _objects[i];
                var rt = obj.GetComponent<RectTransform>();
                if (rt == null || !rt.Contains(canvasPoint)) continue;
                var button = obj.GetComponent<Button>();
                if (button != null && button.isActiveAndEnabled && button.interactable) { overWidget = true; return button; }
                var g = obj.GetComponent<Graphic>();
                if (g != null && g.isActiveAndEnabled && g.raycastTarget) { overWidget = true; return null; }
            }
        }
        return null;
    }

    private static void CollectActive(GameObject obj, List<GameObject> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        into.Add(obj);
        var ch = obj.Transform;
        for (int i = 0; i < ch.ChildCount; i++) CollectActive(ch.GetChild(i).GameObject, into);
    }
}
