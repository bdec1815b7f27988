using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Gameplay;
using Kivora.Game.Levels;
using Microsoft.Xna.Framework;

namespace Kivora.Tools.Bot;

/// <summary>
/// Plays the game through the input a player has: it presses the start button, holds the screen to climb
/// where the level ahead needs it, lets go under ceilings and when high enough, presses retry or continue
/// on the result menus and closes a full-screen ad (the network's or the house's) that covers the game. It sees
/// what a player sees: the pieces inside the camera's view, and a moving platform where it is now, carried on at
/// the speed it has moved so far (where it will stop is not shown). It reads only what the scene shows
/// (positions, tags, active objects) and never calls the game's methods. Call <see cref="BeforeFrame"/> once before every engine frame.
/// </summary>
public sealed class AutoplayBot
{
    private static readonly float LayIntervalSeconds = RunTuning.LayCadenceSeconds(GameEngine.FixedStep);
    private const float Egg = RunTuning.EggHeight;
    private const float SensorReach = 0.85f;
    private const int LookAheadCells = 14;
    private const int ObstacleCells = 3;
    private const float SpareClearance = 0.5f;
    private const float Gravity = 9.81f;
    private const int MenuWaitFrames = 24;
    private const string NetworkAdName = "TestAdOverlay";

    private readonly List<GameObject> _scratch = new(1024);
    private readonly Dictionary<int, List<Piece>> _cells = new();
    // A cell that held a piece once and holds none now: the planner tells it from a cell never seen, so it keeps its
    // place, and its list goes back to the spares. Moving blocks go to new cells every frame; new lists there were
    // about 0.5 KB a frame, garbage that grew the heap of a long run by megabytes before a collection.
    private static readonly List<Piece> EmptyCell = new(0);
    private readonly Stack<List<Piece>> _spareCells = new();
    private readonly List<Mover> _movers = new();
    private int _lastSeenCell = int.MaxValue;
    private Camera _camera;
    private Scene _scene;
    private GameObject _startButton, _retryButton, _continueButton, _guide, _guideNext, _notify, _notifyClose;
    private GameObject _manager, _bird, _vignette, _pause;
    private GameObject _houseAd, _houseAdClose, _networkAd, _networkAdClose;
    private int _adLookFrames;
    private bool _holding;
    private bool _clickPending;
    private Vector2 _clickAt;
    private int _menuFrames;
    private float _lastX;
    private float _margin;

    private enum Kind { Block, Hard, Ground, Ceiling }

    private struct Piece
    {
        public float Bottom, Top;
        public Kind Kind;
        public BoxCollider2D Collider;
    }

    /// <summary>A block of a moving platform, put in the cells where the bot expects to meet it, again every frame.</summary>
    private sealed class Mover
    {
        public GameObject Block;
        public BoxCollider2D Collider;
        public Transform Platform;
        public Vector3 LastPlatform;
        public Kind Kind;
        public Vector2 Velocity;
        public Vector3 PlacedAt;
        public bool Placed;
        public readonly List<int> InCells = new(4);
    }

    public AutoplayBot(int seed)
    {
        Seed = seed;
        Kivora.Engine.Core.Random.InitState(seed);
    }

    public int Seed { get; }
    public int Presses { get; private set; }

    /// <summary>The most runs lost one after another (each retry replays the level lost).</summary>
    public int MostLossesInARow { get; private set; }

    /// <summary>The longest run from its start button to its result menu (or to now, for one still going), in seconds of game time.</summary>
    public double LongestRunSeconds => Math.Max(_longestRun, _inRun ? Time.time - _runStart : 0);

    private double _longestRun;

    private double _runStart;
    private bool _inRun;
    private int _lossesInARow;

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

        if (_clickPending)
        {
            input.Release(_clickAt);
            _clickPending = false;
            return;
        }

        var scene = engine.SceneManager.ActiveScene;
        if (scene != _scene) OnNewScene(engine, scene);

        // A paused run is the player's: the bot lets go and waits for it to go on.
        if (_pause != null && _pause.ActiveInHierarchy)
        {
            if (_holding) { input.Release(PlayPoint); _holding = false; }
            return;
        }

        if (ShownButton(out var button))
        {
            if (_holding) { input.Release(PlayPoint); _holding = false; }
            if (++_menuFrames < MenuWaitFrames) return;
            _menuFrames = 0;
            if (button == _startButton)
            {
                BuildLevelMap(engine);
                _runStart = Time.time;
                _inRun = true;
            }
            else if (button == _retryButton || button == _continueButton)
            {
                EndRun(lost: button == _retryButton);
            }
            Click(input, button);
            return;
        }
        _menuFrames = 0;

        bool hold = WantsToHold();
        if (hold && !_holding) { input.Press(PlayPoint); Presses++; }
        else if (!hold && _holding)
        {
            input.Release(PlayPoint);
        }

        _holding = hold;
    }

    private void EndRun(bool lost)
    {
        if (!_inRun) return;
        _inRun = false;
        _longestRun = Math.Max(_longestRun, Time.time - _runStart);
        _lossesInARow = lost ? _lossesInARow + 1 : 0;
        MostLossesInARow = Math.Max(MostLossesInARow, _lossesInARow);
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

    private bool ShownButton(out GameObject button)
    {
        // A full-screen ad covers every screen; its close control may be locked for a while, so it is pressed until
        // the ad goes away.
        button = FullScreenAdClose();
        if (button != null) return true;
        if (_guide != null && _guide.ActiveInHierarchy) button = _guideNext;
        else if (_notify != null && _notify.ActiveInHierarchy) button = _notifyClose;
        else if (_retryButton != null && _retryButton.ActiveInHierarchy) button = _retryButton;
        else if (_continueButton != null && _continueButton.ActiveInHierarchy) button = _continueButton;
        else if (_startButton != null && _startButton.ActiveInHierarchy) button = _startButton;
        return button != null;
    }

    /// <summary>The close control of a full-screen ad over the game, or null when none is shown.</summary>
    private GameObject FullScreenAdClose()
    {
        if (_houseAd != null && _houseAd.ActiveInHierarchy) return _houseAdClose;
        if (_networkAd == null || _networkAd.IsDestroyed)
        {
            // The network's overlay is made the first time it shows, as a root object that outlives scene loads, and
            // then kept: look for it among the root objects now and then.
            if (++_adLookFrames < MenuWaitFrames) return null;
            _adLookFrames = 0;
            _networkAd = RootObject(NetworkAdName);
            _networkAdClose = _networkAd?.Transform.Find("Panel")?.Find("Close")?.GameObject;
        }
        return _networkAd != null && _networkAd.ActiveInHierarchy ? _networkAdClose : null;
    }

    private GameObject RootObject(string name)
    {
        var engine = GameEngine.Current;
        _scratch.Clear();
        engine.SceneManager.ActiveScene?.GetRootObjects(_scratch);
        GameObject found = null;
        for (int i = 0; i < _scratch.Count && found == null; i++)
            if (_scratch[i].ActiveSelf && !_scratch[i].IsDestroyed && _scratch[i].Name == name) found = _scratch[i];
        _scratch.Clear();
        var kept = engine.Queries.PersistentRoots;
        for (int i = 0; i < kept.Count && found == null; i++)
            if (kept[i].ActiveSelf && !kept[i].IsDestroyed && kept[i].Name == name) found = kept[i];
        return found;
    }

    private void OnNewScene(GameEngine engine, Scene scene)
    {
        _scene = scene;
        _holding = false;
        ClearCells();
        _movers.Clear();
        _camera = null;
        _bird = null;
        _scratch.Clear();
        engine.Queries.CollectObjects(_scratch);
        _startButton = _retryButton = _continueButton = _guide = _guideNext = _notify = _notifyClose = _manager = _vignette = _pause = null;
        _houseAd = _houseAdClose = null;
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
                case "NotifyMenu": _notify = obj; break;
                case "CloseNotify": _notifyClose = obj; break;
                case "BirdManager": _manager = obj; break;
                case "Vignette": _vignette = obj; break;
                case "PauseMenu": _pause = obj; break;
                case "InterMyAds":
                    _houseAd = obj;
                    _houseAdClose = obj.Transform.Find("PopUpAds")?.Find("Continue")?.GameObject;
                    break;
            }
        }
        _scratch.Clear();
    }

    /// <summary>
    /// Every level piece by the grid cell its collider covers, read once when the run starts (the planner looks only
    /// at the cells inside the view); the blocks of moving platforms are placed anew every frame.
    /// </summary>
    private void BuildLevelMap(GameEngine engine)
    {
        ClearCells();
        _movers.Clear();
        _scratch.Clear();
        engine.Queries.CollectObjects(_scratch);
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
            var mover = obj.Transform.Parent?.GameObject.GetComponent<MovingPlatfromBehaviour>();
            if (mover != null)
            {
                _movers.Add(new Mover { Block = obj, Collider = box, Platform = mover.Transform, LastPlatform = mover.Transform.Position, Kind = kind });
                continue;
            }
            var piece = PieceOf(obj, box, kind, Vector2.Zero, out int firstCell, out int lastCell);
            for (int cell = firstCell; cell <= lastCell; cell++) CellList(cell).Add(piece);
        }
        _scratch.Clear();
    }

    private List<Piece> CellList(int cell)
    {
        if (_cells.TryGetValue(cell, out var list) && list != EmptyCell) return list;
        list = _spareCells.Count > 0 ? _spareCells.Pop() : new List<Piece>(4);
        _cells[cell] = list;
        return list;
    }

    private void ClearCells()
    {
        foreach (var list in _cells.Values)
        {
            if (list == EmptyCell) continue;
            list.Clear();
            _spareCells.Push(list);
        }
        _cells.Clear();
    }

    private static Piece PieceOf(GameObject obj, BoxCollider2D box, Kind kind, Vector2 shift, out int firstCell, out int lastCell)
    {
        var p = obj.Transform.Position;
        var s = obj.Transform.LossyScale;
        float cx = p.X + box.offset.X * s.X + shift.X, cy = p.Y + box.offset.Y * s.Y + shift.Y;
        float hw = MathF.Abs(box.size.X * s.X) * 0.5f, hh = MathF.Abs(box.size.Y * s.Y) * 0.5f;
        firstCell = (int)MathF.Floor(cx - hw + 0.01f);
        lastCell = (int)MathF.Floor(cx + hw - 0.01f);
        return new Piece { Bottom = cy - hh, Top = cy + hh, Kind = kind, Collider = box };
    }

    /// <summary>
    /// Puts each moving block where it will be when the column gets there, if its platform goes on as it has moved
    /// since the last frame: a player sees a wall rising or dropping, not where it stops.
    /// </summary>
    private void PlaceMovers(float birdX, float speed)
    {
        float dt = Time.deltaTime;
        for (int m = 0; m < _movers.Count; m++)
        {
            var mover = _movers[m];
            bool live = !mover.Block.IsDestroyed && mover.Block.ActiveInHierarchy;
            var now = live ? mover.Platform.Position : mover.LastPlatform;
            var velocity = live && dt > 0f ? new Vector2(now.X - mover.LastPlatform.X, now.Y - mover.LastPlatform.Y) / dt : mover.Velocity;
            var at = live ? mover.Block.Transform.Position : mover.PlacedAt;
            // A still block that stood still before is where it was put, with no lead: nothing to move (most
            // platforms of a level wait for the column far ahead).
            if (live && mover.Placed && velocity == Vector2.Zero && mover.Velocity == Vector2.Zero && at == mover.PlacedAt)
            {
                mover.LastPlatform = now;
                continue;
            }
            for (int k = 0; k < mover.InCells.Count; k++) RemovePiece(mover.InCells[k], mover.Collider);
            mover.InCells.Clear();
            mover.Placed = false;
            if (!live) continue;
            mover.Velocity = velocity;
            mover.LastPlatform = now;
            float ahead = MathF.Max(0f, at.X - birdX);
            var piece = PieceOf(mover.Block, mover.Collider, mover.Kind, mover.Velocity * (ahead / speed), out int firstCell, out int lastCell);
            for (int cell = firstCell; cell <= lastCell; cell++)
            {
                CellList(cell).Add(piece);
                mover.InCells.Add(cell);
            }
            mover.PlacedAt = at;
            mover.Placed = true;
        }
    }

    private void RemovePiece(int cell, BoxCollider2D collider)
    {
        if (!_cells.TryGetValue(cell, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Collider == collider) list.RemoveAt(i);
        if (list.Count > 0 || list == EmptyCell) return;
        _cells[cell] = EmptyCell;
        _spareCells.Push(list);
    }

    /// <summary>The last grid cell the camera shows on the right.</summary>
    private int LastSeenCell()
    {
        // Looked up once a scene: finding the main camera walks the scene.
        if (_camera == null || _camera.IsDestroyed) _camera = Camera.main;
        var camera = _camera;
        if (camera == null) return int.MaxValue;
        return (int)MathF.Floor(camera.Transform.Position.X + camera.orthographicSize * camera.aspect);
    }

    private bool WantsToHold()
    {
        if (_manager == null || _cells.Count == 0) return false;
        if (_bird == null || _bird.IsDestroyed) _bird = GameObject.FindWithTag("Bird");
        if (_bird == null || _bird.Transform.Parent != _manager.Transform) return false;

        var bp = _bird.Transform.Position;
        float x = bp.X;
        float speed = Time.deltaTime > 0f ? (x - _lastX) / Time.deltaTime : RunTuning.RunSpeed;
        _lastX = x;
        if (speed < 4f || speed > 10f) speed = RunTuning.RunSpeed;
        bool power = _vignette != null && _vignette.ActiveInHierarchy;
        _lastSeenCell = LastSeenCell();
        PlaceMovers(x, speed);

        int eggs = ColumnEggs(out float lowestBottom);
        int here = (int)MathF.Floor(x);
        // The column is followed from where its lowest egg is now, also while it drops after a knock-out: the
        // eggs that still meet the wall will be knocked out too, and the bird is higher than the count says.
        float floor = eggs > 0 ? lowestBottom : bp.Y - 0.5f;
        SupportBelow(here, floor + 0.1f, power, out bool found);
        if (!found) return false;

        int first = (int)MathF.Floor(x + SensorReach);
        // A spare egg over every wall where the level leaves room for it, since the column squashes and sinks a
        // little as its lowest eggs are knocked out; the exact count where it does not. A run-up that would climb
        // into something overhead (what is left of a wall blasted at its foot) is tried later, from nearer the
        // obstacle, before the spare egg is given up.
        int need = NeedFor(first, floor, eggs, speed, power, SpareClearance, false, out int failCell, out int lateSwitch);
        if (need < 0) need = NeedFor(first, floor, eggs, speed, power, SpareClearance, true, out failCell, out lateSwitch);
        if (need < 0) need = NeedFor(first, floor, eggs, speed, power, 0f, false, out failCell, out lateSwitch);
        if (need < 0) need = NeedFor(first, floor, eggs, speed, power, 0f, true, out failCell, out lateSwitch);
        if (need == 0) _margin = 1f + Kivora.Engine.Core.Random.Range(0f, 0.6f);
        if (need <= 0) return false;
        if (lateSwitch != int.MinValue) return first >= lateSwitch;
        float distance = failCell - (x + SensorReach);
        return distance < RunUp(need - eggs, speed);
    }

    /// <summary>
    /// 0 when the column gets through the cells ahead as it is; else the eggs it needs for the first obstacle
    /// (<paramref name="failCell"/>), laid in its run-up, or -1 when no count gets it through. What comes before
    /// the run-up is met with the eggs of now; what lies beyond the obstacle is looked at again once it is passed.
    /// With <paramref name="late"/> the run-up starts nearer the obstacle than the full one, at the first cell
    /// from which it gets through (<paramref name="lateSwitch"/>; int.MinValue for the full run-up).
    /// </summary>
    private int NeedFor(int first, float floor, int eggs, float speed, bool power, float clearance, bool late, out int failCell, out int lateSwitch)
    {
        lateSwitch = int.MinValue;
        if (Survives(first, floor, eggs, eggs, int.MaxValue, LookAheadCells, speed, power, clearance, out failCell)) return 0;
        // A spare egg must not lead into trouble further on; the exact count only has to pass the obstacle.
        int reach = clearance > 0f ? LookAheadCells : failCell + ObstacleCells - first;
        for (int e = eggs + 1; e <= eggs + 16; e++)
        {
            int full = SwitchCell(failCell, e - eggs, speed);
            if (!late)
            {
                if (Survives(first, floor, eggs, e, full, reach, speed, power, clearance, out _)) return e;
                continue;
            }
            for (int from = Math.Max(full + 1, first); from < failCell; from++)
            {
                if (!Survives(first, floor, eggs, e, from, reach, speed, power, clearance, out _)) continue;
                lateSwitch = from;
                return e;
            }
        }
        return -1;
    }

    private float RunUp(int eggsToLay, float speed) => eggsToLay * LayIntervalSeconds * speed * 1.3f + _margin;

    /// <summary>The cell from which the column has its new eggs, when they are laid in the run-up to <paramref name="failCell"/>.</summary>
    private int SwitchCell(int failCell, int eggsToLay, float speed) => failCell - (int)MathF.Ceiling(RunUp(eggsToLay, speed));

    private int ColumnEggs(out float lowestBottom)
    {
        int n = 0;
        lowestBottom = float.MaxValue;
        var t = _manager.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.Tag != "Egg") continue;
            n++;
            lowestBottom = MathF.Min(lowestBottom, child.Transform.Position.Y - Egg * 0.5f);
        }
        return n;
    }

    /// <summary>
    /// Follows the column cell by cell over <paramref name="cells"/> cells, with <paramref name="eggsNow"/> eggs, growing
    /// to <paramref name="eggsLater"/> from <paramref name="switchCell"/> on: walls knock eggs out, gaps drop the column.
    /// The bird must clear the top of what is in front of it by <paramref name="clearance"/>.
    /// </summary>
    /// <remarks>
    /// Cells are where the front sensors are; the column itself stands a cell further back, so it keeps its footing
    /// one cell longer. A dropping bird falls with gravity and takes time to come down.
    /// </remarks>
    private bool Survives(int firstCell, float floor, int eggsNow, int eggsLater, int switchCell, int cells, float speed,
        bool power, float clearance, out int failCell)
    {
        float cellSeconds = 1f / speed;
        float baseY = floor;
        float stack = eggsNow * Egg;
        float birdBottom = floor + stack;
        float fallSpeed = 0f;
        float toLay = eggsLater - eggsNow;
        float eggsPerCell = cellSeconds / LayIntervalSeconds;
        // What lies beyond the view is not known yet: the column is looked at again as it comes into view.
        int end = Math.Min(firstCell + cells, _lastSeenCell == int.MaxValue ? int.MaxValue : _lastSeenCell + 1);
        for (int cell = firstCell; cell < end; cell++)
        {
            failCell = cell;
            // The new eggs come one by one from the switch cell on, so the run-up passes at every height between.
            if (cell >= switchCell && toLay > 0f)
            {
                float laid = MathF.Min(toLay, eggsPerCell);
                toLay -= laid;
                stack += laid * Egg;
                birdBottom += laid * Egg;
            }
            if (!_cells.TryGetValue(cell, out var list)) return false;
            float knockTo = baseY;
            for (int i = 0; i < list.Count; i++)
            {
                var piece = list[i];
                if (!piece.Collider.IsLive) continue;
                if (power && piece.Kind == Kind.Block && piece.Bottom >= birdBottom - 0.5f) continue;
                // The clearance is asked of what rises above the column's footing, not of the ground it runs on.
                float margin = piece.Top > baseY + 0.05f ? clearance : 0f;
                bool hitsBird = piece.Top > birdBottom + 0.05f - margin && piece.Bottom < birdBottom + 0.95f;
                if (hitsBird) return false;
                bool hitsEggs = piece.Top > baseY + 0.05f && piece.Bottom < birdBottom - 0.05f;
                if (!hitsEggs) continue;
                if (piece.Kind == Kind.Ground || piece.Kind == Kind.Ceiling) return false;
                knockTo = MathF.Max(knockTo, piece.Top);
            }
            stack -= knockTo - baseY;
            baseY = knockTo;
            float support = MathF.Max(SupportBelow(cell - 1, baseY + 0.05f, power, out bool behind),
                SupportBelow(cell, baseY + 0.05f, power, out bool ahead));
            if (!behind && !ahead) return false;
            if (support < baseY) baseY = support;
            float rest = baseY + stack;
            if (birdBottom > rest)
            {
                fallSpeed += Gravity * cellSeconds;
                birdBottom = MathF.Max(rest, birdBottom - fallSpeed * cellSeconds);
            }
            if (birdBottom <= rest)
            {
                birdBottom = rest;
                fallSpeed = 0f;
            }
        }
        failCell = int.MaxValue;
        return true;
    }

    /// <summary>The highest top of a piece in a cell at or below a height (what the column would stand on).</summary>
    private float SupportBelow(int cell, float atOrBelow, bool power, out bool found)
    {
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
