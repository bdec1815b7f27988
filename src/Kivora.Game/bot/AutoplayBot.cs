/*
 * Plays by pressing and releasing the pointer, deciding once per frame in BeforeFrame: it first
 * releases a pending click, then notices a changed scene, then serves a visible menu button, and
 * only then steers the run. OnNewScene looks up the named objects, and the press on the start
 * button is preceded by BuildLevelMap, which files the level's colliders by whole-unit x cell.
 * During the run WantsToHold plays the column forward over that map with Survives and
 * SupportBelow, and compares the distance to the first failure with the distance needed to lay the
 * missing eggs.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.UI;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Bot;

/// <summary>
/// Plays the game through the input a player has: it presses the start button, holds the screen to climb
/// where the level ahead needs it, lets go under ceilings and when high enough, and presses retry or continue
/// on the result menus. It reads only what the scene shows (positions, tags, active objects) and never calls
/// the game's methods. Call <see cref="BeforeFrame"/> once before every engine frame.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>
    /// Assumed time to lay one egg while the screen is held; WantsToHold turns it into run-up
    /// distance.
    /// </summary>
    private const float LayIntervalSeconds = 0.15f;
    /// <summary>
    /// How far ahead of the bird's centre the look-ahead starts, in world units.
    /// </summary>
    private const float SensorReach = 0.85f;
    private const int LookAheadCells = 14;
    /// <summary>
    /// A menu button has to be showing for this many calls in a row; the 24th call clicks it.
    /// </summary>
    private const int MenuWaitFrames = 24;

    private readonly List<GameObject> _scratch = new(1024);
    private readonly Dictionary<int, List<Piece>> _cells = new();
    private Scene _scene;
    private GameObject _startButton, _retryButton, _continueButton, _guide, _guideNext;
    private GameObject _manager, _bird, _vignette;
    private bool _holding;
    private bool _clickPending;
    private Vector2 _clickAt;
    private int _menuFrames;
    private float _lastX;
    /// <summary>
    /// Extra run-up in world units, drawn anew while the path ahead is clear and then left alone,
    /// so the decision to hold does not flicker from frame to frame.
    /// </summary>
    private float _margin;

    private enum Kind { Block, Hard, Ground, Ceiling }

    /// <summary>
    /// Vertical extent of one collider, measured once by BuildLevelMap. Later movement is not seen;
    /// only Collider.IsLive is read again.
    /// </summary>
    private struct Piece
    {
        public float Bottom, Top;
        public Kind Kind;
        public BoxCollider2D Collider;
    }

    public AutoplayBot(int seed)
    {
        Seed = seed;
        // This seeds the engine's static random source, not one of the bot's own, so other users
        // of it draw from the same sequence.
        Kivora.Engine.Core.Random.InitState(seed);
    }

    public int Seed { get; }
    public int Presses { get; private set; }

    /// <summary>Plays on a headless host, before each of its frames.</summary>
    public static AutoplayBot Attach(HeadlessHost host, int seed)
    {
        var bot = new AutoplayBot(seed);
        host.BeforeFrame += _ => bot.BeforeFrame();
        return bot;
    }

    public void BeforeFrame()
    {
        var engine = GameEngine.Current;
        if (engine == null) return;
        var input = engine.Input;

        // A click spans two calls: Click presses, and the next call releases at the same point.
        // Returning here lets the engine see a frame with the release before anything new is
        // pressed.
        if (_clickPending)
        {
            input.Release(_clickAt);
            _clickPending = false;
            return;
        }

        var scene = engine.SceneManager.ActiveScene;
        if (scene != _scene) OnNewScene(engine, scene);

        if (ShownButton(out var button))
        {
            // The climb is let go first, since the click that follows needs a fresh press.
            if (_holding) { input.Release(PlayPoint); _holding = false; }
            if (++_menuFrames < MenuWaitFrames) return;
            _menuFrames = 0;
            // The map has to exist before the run starts, because WantsToHold refuses to hold
            // while it is empty.
            if (button == _startButton) BuildLevelMap(engine);
            Click(input, button);
            return;
        }
        _menuFrames = 0;

        // Press and Release are sent only when the wish changes; _holding remembers what was sent
        // last.
        bool hold = WantsToHold();
        if (hold && !_holding) { input.Press(PlayPoint); Presses++; }
        else if (!hold && _holding) input.Release(PlayPoint);
        _holding = hold;
    }

    private static Vector2 PlayPoint => new(Screen.width * 0.5f, Screen.height * 0.3f);

    private void Click(InputState input, GameObject widget)
    {
        var p = widget.Transform.Position;
        _clickAt = EventSystem.CanvasToScreen(new Vector2(p.X, p.Y));
        input.Press(_clickAt);
        Presses++;
        _clickPending = true;
    }

    /// <summary>
    /// The guide outranks the rest: while it is open only its next button is offered, and if that
    /// was not found the result is false. Retry comes before continue, and start comes last.
    /// </summary>
    private bool ShownButton(out GameObject button)
    {
        button = null;
        if (_guide != null && _guide.ActiveInHierarchy) button = _guideNext;
        else if (_retryButton != null && _retryButton.ActiveInHierarchy) button = _retryButton;
        else if (_continueButton != null && _continueButton.ActiveInHierarchy) button = _continueButton;
        else if (_startButton != null && _startButton.ActiveInHierarchy) button = _startButton;
        return button != null;
    }

    /// <summary>
    /// The old references belong to the previous scene, so they are dropped before the search, and
    /// a name missing from the new scene stays null. If two objects share a name, the later one in
    /// the list is kept.
    /// </summary>
    private void OnNewScene(GameEngine engine, Scene scene)
    {
        _scene = scene;
        _holding = false;
        _cells.Clear();
        _bird = null;
        _scratch.Clear();
        engine.CollectObjects(_scratch);
        _startButton = _retryButton = _continueButton = _guide = _guideNext = _manager = _vignette = null;
        for (int i = 0; i < _scratch.Count; i++)
        {
            var obj = _scratch[i];
            switch (obj.Name)
            {
                case "StartButton": _startButton = obj; break;
                case "RetryButton": _retryButton = obj; break;
                case "ContinueButton": _continueButton = obj; break;
                case "Guide": _guide = obj; break;
                case "NextButton": _guideNext = obj; break;
                case "BirdManager": _manager = obj; break;
                case "Vignette": _vignette = obj; break;
            }
        }
        _scratch.Clear();
    }

    /// <summary>Every level piece by the grid cell its collider covers, read once when the run starts.</summary>
    private void BuildLevelMap(GameEngine engine)
    {
        _cells.Clear();
        _scratch.Clear();
        engine.CollectObjects(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var obj = _scratch[i];
            if (!obj.ActiveInHierarchy) continue;
            Kind kind;
            switch (obj.Tag)
            {
                case "Block": kind = Kind.Block; break;
                case "HardBlock": kind = Kind.Hard; break;
                case "BottomBlock":
                case "Finish": kind = Kind.Ground; break;
                case "TopBlock":
                case "TopCover": kind = Kind.Ceiling; break;
                default: continue;
            }
            var box = obj.GetComponent<BoxCollider2D>();
            if (box == null || box.isTrigger) continue;
            var p = obj.Transform.Position;
            var s = obj.Transform.LossyScale;
            // The box in world space: offset and size are scaled, and the half extents use
            // absolute values so that an object mirrored by a negative scale still has Bottom
            // below Top. Rotation is not taken into account.
            float cx = p.X + box.offset.X * s.X, cy = p.Y + box.offset.Y * s.Y;
            float hw = MathF.Abs(box.size.X * s.X) * 0.5f, hh = MathF.Abs(box.size.Y * s.Y) * 0.5f;
            var piece = new Piece { Bottom = cy - hh, Top = cy + hh, Kind = kind, Collider = box };
            // The 0.01 inset keeps a box that ends on a cell border out of the next cell: one from
            // 3 to 4 runs from floor(3.01) to floor(3.99), cell 3 alone, where floor(4) would add
            // cell 4.
            for (int cell = (int)MathF.Floor(cx - hw + 0.01f); cell <= (int)MathF.Floor(cx + hw - 0.01f); cell++)
            {
                if (!_cells.TryGetValue(cell, out var list)) _cells[cell] = list = new List<Piece>(4);
                list.Add(piece);
            }
        }
        _scratch.Clear();
    }

    private bool WantsToHold()
    {
        if (_manager == null || _cells.Count == 0) return false;
        if (_bird == null || _bird.IsDestroyed) _bird = GameObject.FindWithTag("Bird");
        if (_bird == null || _bird.Transform.Parent != _manager.Transform) return false;

        var bp = _bird.Transform.Position;
        float x = bp.X;
        float speed = Time.deltaTime > 0f ? (x - _lastX) / Time.deltaTime : 5f;
        _lastX = x;
        // A first reading or a jump in position gives a useless speed, so values outside 4 to 10
        // are replaced by 5 units a second.
        if (speed < 4f || speed > 10f) speed = 5f;
        bool power = _vignette != null && _vignette.ActiveInHierarchy;

        int eggs = ColumnEggs();
        int here = (int)MathF.Floor(x);
        // The bird and each egg count as one unit tall: a bird centred at 3.5 on 2 eggs has its
        // column bottom at 1.
        float bottom = bp.Y - 0.5f - eggs;
        float floor = SupportBelow(here, bottom + 0.1f, power, out bool found);
        if (!found) return false;

        int first = (int)MathF.Floor(x + SensorReach);
        if (Survives(first, floor, eggs, power, out int failCell))
        {
            _margin = 1f + Kivora.Engine.Core.Random.Range(0f, 0.6f);
            return false;
        }
        // Looks for the fewest eggs, up to 16 more than now, that get through the look-ahead. If
        // no count does, holding would not help and the screen is left free.
        int need = -1;
        for (int e = eggs + 1; e <= eggs + 16; e++)
            if (Survives(first, floor, e, power, out _)) { need = e; break; }
        if (need < 0) return false;
        // One spare egg where the level allows it, since the column squashes a little.
        int target = Survives(first, floor, need + 1, power, out _) ? need + 1 : need;
        float distance = failCell - (x + SensorReach);
        // Three more eggs at speed 5 take 3 * 0.15 * 5 = 2.25 units, 2.925 with the factor 1.3;
        // with a margin of 1.2, holding starts once the failing cell is nearer than 4.125 units.
        float runUp = (target - eggs) * LayIntervalSeconds * speed * 1.3f + _margin;
        return distance < runUp;
    }

    private int ColumnEggs()
    {
        int n = 0;
        var t = _manager.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && child.Tag == "Egg") n++;
        }
        return n;
    }

    /// <summary>Follows the column cell by cell with the given eggs: walls knock eggs out, gaps drop the column.</summary>
    private bool Survives(int firstCell, float floor, int eggs, bool power, out int failCell)
    {
        // baseY is the underside of the column and birdBottom that of the bird; the difference is
        // the eggs left. With 3 eggs on floor 0 and a block wall whose top is at 2, baseY rises to
        // 2 while birdBottom stays 3, so one egg remains. If the next cell's ground is at 0, both
        // fall by 2.
        float baseY = floor;
        float birdBottom = floor + eggs;
        for (int cell = firstCell; cell < firstCell + LookAheadCells; cell++)
        {
            failCell = cell;
            // A cell without any piece offers nothing to stand on and counts as a fall.
            if (!_cells.TryGetValue(cell, out var list)) return false;
            float knockTo = baseY;
            for (int i = 0; i < list.Count; i++)
            {
                var piece = list[i];
                if (!piece.Collider.IsLive) continue;
                // With power on, plain blocks from half a unit below the bird's underside upwards
                // are taken as no obstacle; hard blocks still count.
                if (power && piece.Kind == Kind.Block && piece.Bottom >= birdBottom - 0.5f) continue;
                // The 0.05 slack lets surfaces that merely touch pass, such as a block whose top
                // is exactly at the bird's underside.
                bool hitsBird = piece.Top > birdBottom + 0.05f && piece.Bottom < birdBottom + 0.95f;
                if (hitsBird) return false;
                bool hitsEggs = piece.Top > baseY + 0.05f && piece.Bottom < birdBottom - 0.05f;
                if (!hitsEggs) continue;
                if (piece.Kind == Kind.Ground || piece.Kind == Kind.Ceiling) return false;
                // Collected in knockTo and not in baseY, so that the cell's other pieces are still
                // tested against the column as it arrived, whatever their order.
                knockTo = MathF.Max(knockTo, piece.Top);
            }
            baseY = knockTo;
            float support = SupportBelow(cell, baseY + 0.05f, power, out bool found);
            if (!found) return false;
            if (support < baseY)
            {
                birdBottom -= baseY - support;
                baseY = support;
            }
        }
        failCell = int.MaxValue;
        return true;
    }

    /// <summary>The highest top of a piece in a cell at or below a height (what the column would stand on).</summary>
    private float SupportBelow(int cell, float atOrBelow, bool power, out bool found)
    {
        // Callers must check found before using the result, which is float.MinValue when nothing
        // matches. Ceilings and pieces whose collider is no longer live carry nothing.
        found = false;
        float best = float.MinValue;
        if (!_cells.TryGetValue(cell, out var list)) return best;
        for (int i = 0; i < list.Count; i++)
        {
            var piece = list[i];
            if (piece.Kind == Kind.Ceiling || !piece.Collider.IsLive || piece.Top > atOrBelow) continue;
            if (piece.Top > best) { best = piece.Top; found = true; }
        }
        return best;
    }
}
