using System.Globalization;
using Kivora.Game.Levels.Grid;
using Microsoft.Xna.Framework;

namespace Kivora.Tools.Solver;

/// <summary>
/// A headless design aid: a kinematic model of a run over one grid and a breadth-first search over
/// "lay an egg now or not" at every frame, keeping one state per distinct situation. It says whether
/// the grid can be won in the model and gives the plan. The game's own bot plays the real physics.
/// </summary>
/// <remarks>
/// The model: the column moves right at the run's speed; an egg laid lifts the bird by the egg height
/// (no egg when the bird's upward ray meets a block); pieces with nothing under them fall; eggs whose
/// front meets a block are knocked out and the pieces above drop; the bird dies when its front meets a
/// block at its own height (in power-up mode only a hard block), and a column pushed into a ceiling
/// or the side of the ground counts as lost. Three "Perfect" contacts start power-up mode, in which
/// blocks the bird meets are blasted and eggs standing on ground are cashed in.
/// </remarks>
public sealed class LevelSolver
{
    private const int OutsideColumns = 12;
    private const float Touch = 0.05f;
    private const float PlatformSnap = 0.15f;
    private const float LostBelow = -15f;
    private const int ExtraFramesAfterFirstWin = 90;
    private const float StarHalfSize = 0.4f;

    private readonly LevelGrid _grid;
    private readonly SolverSettings _s;
    private readonly int _colMin;
    private readonly List<SolverBox>[] _columns;
    private readonly SolverPlatform[] _platforms;
    private readonly Vector2[] _stars;
    private readonly Vector2[] _perfects; // x: left edge, y: bottom
    private readonly List<SolverBox> _scratch = new();
    private readonly int _maxEggs;
    private readonly List<float> _rightEdge = new(); // by box id; moving boxes never fall behind
    private string _deathReason;

    public LevelSolver(LevelGrid grid, SolverSettings settings = null)
    {
        _grid = grid;
        _s = settings ?? SolverSettings.Nominal;
        _colMin = -OutsideColumns;
        int colMax = grid.Width + OutsideColumns;
        _columns = new List<SolverBox>[colMax - _colMin + 1];
        for (int i = 0; i < _columns.Length; i++) _columns[i] = new List<SolverBox>(4);
        int id = 0;
        for (int c = _colMin; c <= colMax; c++)
            if (c < 0 || c >= grid.Width) _columns[c - _colMin].Add(new SolverBox(c, c + 1, -1, 0, GridTile.Ground, id++));
        while (_rightEdge.Count < id) _rightEdge.Add(float.MaxValue);
        var stars = new List<Vector2>();
        var perfects = new List<Vector2>();
        foreach (GridCell cell in grid.Cells)
        {
            if (cell.Tile == GridTile.Star)
            {
                stars.Add(cell.Offset);
            }
            else if (cell.Tile == GridTile.Perfect)
            {
                perfects.Add(new Vector2(cell.Column, cell.Row - 1));
            }
            else if (GridTiles.IsSolid(cell.Tile))
            {
                float y0 = cell.Row - 1 - (cell.Tile == GridTile.TopBlock ? _s.CoverDepth : 0f);
                _rightEdge.Add(cell.Column + 1);
                _columns[cell.Column - _colMin].Add(new SolverBox(cell.Column, cell.Column + 1, y0, cell.Row, cell.Tile, id++));
            }
        }
        stars.Sort((a, b) => a.X.CompareTo(b.X));
        perfects.Sort((a, b) => a.X.CompareTo(b.X));
        _stars = stars.ToArray();
        _perfects = perfects.ToArray();
        _platforms = new SolverPlatform[grid.Platforms.Count];
        for (int i = 0; i < _platforms.Length; i++) _platforms[i] = new SolverPlatform(grid.Platforms[i], ref id);
        while (_rightEdge.Count < id) _rightEdge.Add(float.MaxValue);
        _maxEggs = Math.Min(_s.MaxEggs, EggsWorthLaying(grid));
    }

    // No plan needs a column much taller than the rise from the lowest floor to the highest block.
    private int EggsWorthLaying(LevelGrid grid)
    {
        float low = 0f, high = 0f;
        foreach (GridCell c in grid.Cells)
        {
            if (!GridTiles.IsSolid(c.Tile) || c.Tile == GridTile.TopBlock) continue;
            low = Math.Min(low, c.Row);
            high = Math.Max(high, c.Row);
        }
        foreach (GridPlatform p in grid.Platforms)
        {
            foreach (GridCell c in p.Cells)
            {
                low = Math.Min(low, Math.Min(c.Row, c.Row + p.Delta.Y));
                high = Math.Max(high, Math.Max(c.Row, c.Row + p.Delta.Y));
            }
        }

        float perEgg = _s.EggHeight - _s.SquashPerEgg;
        return (int)MathF.Ceiling((high - low + 0.5f) / perEgg) + 2;
    }

    public LevelGrid Grid => _grid;

    /// <summary>Plays a hand-made level from the start segment to its home marker.</summary>
    public static SolverResult SolveLevel(LevelGrid grid, SolverSettings settings = null, bool relax = false)
    {
        var solver = new LevelSolver(grid, settings);
        float goal = grid.HasHome ? grid.HomePos.X + 1f : grid.Width + 0.5f;
        return solver.Solve(new SolverStart { Name = "level start", X = -4f }, goal, int.MaxValue, int.MaxValue, relax);
    }

    /// <summary>Plays a segment from one entry state until the column has passed its right end.</summary>
    public static SolverResult SolveSegment(LevelGrid grid, SolverStart start, SolverSettings settings = null, bool relax = false) =>
        new LevelSolver(grid, settings).Solve(start, grid.Width + 0.5f, SolverStart.MaxExitEggs, SolverStart.MaxExitEggsInPowerUp, relax);

    /// <summary>
    /// Searches for a plan from <paramref name="start"/> that brings the living column to x ≥ <paramref name="goalX"/>
    /// with at most the given number of eggs (outside / inside power-up mode). With <paramref name="relax"/>
    /// every egg of the plan found is then moved as late as the plan still allows (a human's timing; slower).
    /// </summary>
    public SolverResult Solve(SolverStart start, float goalX, int maxExitEggs, int maxExitEggsInPowerUp, bool relax = false)
    {
        start ??= SolverStart.Fresh;
        SolverNode first = StartNode(start);
        var layer = new List<SolverNode> { first };
        var next = new Dictionary<ulong, SolverNode>();
        var winners = new List<SolverNode>();
        int explored = 0, peak = 1;
        int winFrame = -1;
        bool truncated = false;
        float furthest = first.X;
        string furthestReason = "no move";
        int maxFrames = (int)((goalX - first.X) / (_s.NormalSpeed * _s.SpeedFactor * _s.FrameSeconds)) + 600;

        for (int frame = 0; frame < maxFrames && layer.Count > 0; frame++)
        {
            next.Clear();
            foreach (SolverNode node in layer)
            {
                bool canLay = node.Since + 1 >= _s.LayFrames;
                for (int option = 0; option < (canLay ? 2 : 1); option++)
                {
                    explored++;
                    SolverNode child = Step(node, option == 1);
                    if (child != null) child.Attempt = option == 1;
                    if (child == null)
                    {
                        if (node.X >= furthest) { furthest = node.X; furthestReason = _deathReason; }
                        continue;
                    }
                    if (child.X > furthest) { furthest = child.X; furthestReason = "stopped"; }
                    if (child.X >= goalX)
                    {
                        if (Finished(child, maxExitEggs, maxExitEggsInPowerUp))
                        {
                            winners.Add(child);
                        }
                        else { furthestReason = "too tall at the end (" + child.EggCount + " eggs)"; }
                        continue;
                    }
                    // Equal states but for the laying timer: the one that may lay sooner can do all the other can.
                    ulong key = child.Key();
                    if (!next.TryGetValue(key, out SolverNode other) || other.Since < child.Since
                        || (other.Since == child.Since && other.Stars < child.Stars))
                    {
                        next[key] = child;
                    }
                }
            }
            if (winners.Count > 0 && winFrame < 0) winFrame = frame;
            if (winFrame >= 0 && frame - winFrame > ExtraFramesAfterFirstWin) break;
            layer = new List<SolverNode>(next.Values);
            peak = Math.Max(peak, layer.Count);
            if (layer.Count > _s.MaxStatesPerFrame)
            {
                truncated = true;
                layer.Sort((a, b) => a.EggCount != b.EggCount ? a.EggCount.CompareTo(b.EggCount) : a.BirdY.CompareTo(b.BirdY));
                layer.RemoveRange(_s.MaxStatesPerFrame, layer.Count - _s.MaxStatesPerFrame);
            }
        }

        if (winners.Count == 0)
        {
            return new SolverResult
            {
                Won = false, Reason = furthestReason ?? "lost", FurthestX = furthest, StatesExplored = explored, PeakStates = peak,
                StarsTotal = _stars.Length, PerfectsTotal = _perfects.Length, Truncated = truncated,
            };
        }

        SolverNode best = winners[0];
        foreach (SolverNode w in winners)
            if (Score(w) > Score(best) || (Score(w) == Score(best) && w.Eggs < best.Eggs)) best = w;
        var path = new List<SolverNode>();
        for (SolverNode n = best; n != null; n = n.Parent) path.Add(n);
        path.Reverse();
        if (relax) path = Relax(path, goalX, maxExitEggs, maxExitEggsInPowerUp);
        SolverResult result = Plan(path, explored, furthest, truncated);
        result.PeakStates = peak;
        return result;
    }

    // Stars count, "Perfect" contacts count more (the plan should show the bonuses).
    private static int Score(SolverNode n) => n.Stars + 3 * n.Perfects;

    private static bool Finished(SolverNode n, int maxExitEggs, int maxExitEggsInPowerUp) =>
        n.EggCount <= (n.Clock >= 0f ? maxExitEggsInPowerUp : maxExitEggs);

    // Moves each laying attempt, last first, as late as the run still wins with the same score.
    private List<SolverNode> Relax(List<SolverNode> path, float goalX, int maxExitEggs, int maxExitEggsInPowerUp)
    {
        int score = Score(path[^1]);
        var attempts = new List<int>();
        for (int i = 1; i < path.Count; i++) if (path[i].Attempt) attempts.Add(i);
        for (int k = attempts.Count - 1; k >= 0; k--)
        {
            int from = attempts[k];
            int limit = k + 1 < attempts.Count ? attempts[k + 1] - _s.LayFrames : path.Count - 1;
            int good = 0;
            List<SolverNode> goodPath = null;
            // Grow the shift while it works, then narrow the first failure down.
            int bad = -1;
            for (int shift = 1; from + shift <= limit; shift *= 2)
            {
                List<SolverNode> p = Replay(path, attempts, k, from + shift, goalX, maxExitEggs, maxExitEggsInPowerUp, score);
                if (p == null) { bad = shift; break; }
                good = shift;
                goodPath = p;
            }
            if (bad < 0 && from + good < limit)
            {
                List<SolverNode> p = Replay(path, attempts, k, limit, goalX, maxExitEggs, maxExitEggsInPowerUp, score);
                if (p != null) { good = limit - from; goodPath = p; }
                else
                {
                    bad = limit - from;
                }
            }
            while (bad > good + 1)
            {
                int mid = (good + bad) / 2;
                List<SolverNode> p = Replay(path, attempts, k, from + mid, goalX, maxExitEggs, maxExitEggsInPowerUp, score);
                if (p == null)
                {
                    bad = mid;
                }
                else { good = mid; goodPath = p; }
            }
            if (goodPath != null)
            {
                path = goodPath;
                attempts[k] = from + good;
            }
        }
        return path;
    }

    // Replays the plan with attempt k moved to frame `to`, from the frame before it; null unless it still wins as well.
    private List<SolverNode> Replay(List<SolverNode> path, List<int> attempts, int k, int to, float goalX, int maxExitEggs, int maxExitEggsInPowerUp, int score)
    {
        int start = attempts[k] - 1;
        var set = new HashSet<int>();
        for (int i = k + 1; i < attempts.Count; i++) set.Add(attempts[i]);
        set.Add(to);
        var result = new List<SolverNode>(path.Count + 8);
        for (int i = 0; i <= start; i++) result.Add(path[i]);
        SolverNode node = path[start];
        int maxFrames = path.Count + 600;
        for (int frame = start + 1; frame < maxFrames; frame++)
        {
            bool lay = set.Contains(frame);
            if (lay && node.Since + 1 < _s.LayFrames) return null;
            SolverNode next = Step(node, lay);
            if (next == null) return null;
            next.Attempt = lay;
            result.Add(next);
            node = next;
            if (node.X >= goalX)
                return Finished(node, maxExitEggs, maxExitEggsInPowerUp) && Score(node) >= score ? result : null;
        }
        return null;
    }

    private SolverResult Plan(List<SolverNode> path, int explored, float furthest, bool truncated)
    {
        SolverNode end = path[^1];
        var track = new List<Vector2>(path.Count);
        var eggXs = new List<float>();
        var holds = new List<Vector2>();
        int lastLayFrame = int.MinValue;
        for (int i = 0; i < path.Count; i++)
        {
            SolverNode n = path[i];
            track.Add(new Vector2(n.X, n.BirdY));
            if (!n.Laid) continue;
            float x = path[i - 1].X;
            eggXs.Add(x);
            if (holds.Count > 0 && i - lastLayFrame <= _s.LayFrames) holds[^1] = new Vector2(holds[^1].X, x);
            else holds.Add(new Vector2(x, x));
            lastLayFrame = i;
        }
        return new SolverResult
        {
            Won = true, FurthestX = furthest, Holds = holds, EggXs = eggXs, Track = track,
            Stars = end.Stars, StarsTotal = _stars.Length, Perfects = end.Perfects, PerfectsTotal = _perfects.Length,
            PowerUps = end.PowerUps, EggsAtEnd = end.EggCount, StatesExplored = explored, Truncated = truncated,
        };
    }

    private SolverNode StartNode(SolverStart start)
    {
        var n = new SolverNode
        {
            X = start.X,
            Since = _s.LayFrames,
            Pc = Math.Clamp(start.PerfectCount, 0, 2),
            Clock = start.PowerClock,
            EggY = new float[Math.Max(0, start.Eggs)],
            EggVy = new float[Math.Max(0, start.Eggs)],
        };
        for (int i = 0; i < n.EggY.Length; i++) n.EggY[i] = i * _s.EggHeight;
        n.BirdY = n.EggY.Length * _s.EggHeight;
        n.Speed = start.PowerClock >= 0f
            ? (start.PowerClock >= _s.PowerTailClock ? _s.PowerTailSpeed : _s.PowerSpeed)
            : (start.Bonus ? _s.BonusSpeed : _s.NormalSpeed);
        n.Speed *= _s.SpeedFactor;
        if (_platforms.Length > 0)
        {
            n.PlatX = new float[_platforms.Length];
            n.PlatY = new float[_platforms.Length];
            for (int i = 0; i < _platforms.Length; i++) { n.PlatX[i] = _platforms[i].StartX; n.PlatY[i] = _platforms[i].StartY; }
        }
        return n;
    }

    // One frame of the run, laying first when asked. Null when the run ends here (_deathReason says why).
    private SolverNode Step(SolverNode p, bool lay)
    {
        SolverNode n = p.Clone();
        float dt = _s.FrameSeconds;

        if (lay)
        {
            n.Since = 0;
            if (!TouchTop(n))
            {
                if (n.EggCount >= _maxEggs) return Dead("column taller than needed");
                n.AddEgg(n.BirdY, n.BirdVy);
                n.BirdY += _s.EggHeight;
                n.Laid = true;
                n.Eggs++;
                if (BirdInsideSolid(n)) return Dead("bird lifted into a block at x " + F(n.X) + ", y " + F(n.BirdY));
            }
        }
        else
        {
            n.Since = Math.Min(p.Since + 1, _s.LayFrames);
        }

        float xPrev = n.X;
        n.X += n.Speed * dt;
        MovePlatforms(n, dt);
        Gather(n, n.X - _s.HalfWidth, n.X + _s.FrontReach);
        Fall(n, dt);
        if (n.BirdY < LostBelow) return Dead("fell into a gap at x " + F(n.X));
        PowerClock(n, dt);
        Gather(n, n.X - _s.HalfWidth, n.X + _s.FrontReach);
        if (!Contacts(n)) return null;
        Triggers(n, xPrev);
        ForgetBlastsBehind(n);
        ForgetPlatformsBehind(n);
        return n;
    }

    // A blasted block wholly behind the column's footing can never matter again; dropping it lets equal futures merge.
    private void ForgetBlastsBehind(SolverNode n)
    {
        if (n.Blasted == null) return;
        float behind = n.X - _s.HalfWidth;
        int keep = 0;
        foreach (int id in n.Blasted) if (_rightEdge[id] > behind) keep++;
        if (keep == n.Blasted.Length) return;
        if (keep == 0) { n.Blasted = null; return; }
        var kept = new int[keep];
        int k = 0;
        foreach (int id in n.Blasted) if (_rightEdge[id] > behind) kept[k++] = id;
        n.Blasted = kept;
    }

    // A platform wholly behind the column, wherever it stopped, is set to its target so equal futures merge.
    private void ForgetPlatformsBehind(SolverNode n)
    {
        float behind = n.X - _s.HalfWidth - 0.5f;
        for (int i = 0; i < _platforms.Length; i++)
            if (_platforms[i].RightmostX < behind) { n.PlatX[i] = _platforms[i].TargetX; n.PlatY[i] = _platforms[i].TargetY; }
    }

    private SolverNode Dead(string reason)
    {
        _deathReason = reason;
        return null;
    }

    private void MovePlatforms(SolverNode n, float dt)
    {
        if (_platforms.Length == 0) return;
        float birdCentre = n.BirdY + 0.5f;
        for (int i = 0; i < _platforms.Length; i++)
        {
            SolverPlatform pm = _platforms[i];
            float px = n.PlatX[i], py = n.PlatY[i];
            float dis = Math.Abs(px - n.X);
            bool move = pm.Type switch
            {
                0 => dis < pm.Trigger,
                1 => dis < pm.Trigger && Math.Abs(birdCentre - py) < pm.TriggerY,
                _ => false,
            };
            if (!move) continue;
            float dx = pm.TargetX - px, dy = pm.TargetY - py;
            float len = MathF.Sqrt(dx * dx + dy * dy);
            float stepLen = pm.Speed * dt;
            if (len <= stepLen || len < 1e-6f) { n.PlatX[i] = pm.TargetX; n.PlatY[i] = pm.TargetY; }
            else { n.PlatX[i] = px + dx / len * stepLen; n.PlatY[i] = py + dy / len * stepLen; }
        }
    }

    // Eggs from the bottom up, then the bird: each rests on what is under its footing or falls.
    // A piece resting on a falling egg moves with it, so a stack falls as one.
    private void Fall(SolverNode n, float dt)
    {
        float g = _s.FallGravity;
        n.Egg0OnGround = false;
        for (int i = 0; i < n.EggCount; i++)
        {
            if (i == 0 && n.Detached) continue; // left behind, it no longer moves with the column
            float y = n.EggY[i];
            float support = GroundUnder(n, y, out bool fromCell);
            float supportVy = 0f;
            if (i > 0)
            {
                bool belowHolds = !(i == 1 && n.Detached && n.X - n.DetachX >= 2f * _s.HalfWidth);
                float top = n.EggY[i - 1] + _s.EggHeight;
                if (belowHolds && top <= y + Touch && top >= support) { support = top; supportVy = n.EggVy[i - 1]; fromCell = false; }
            }
            FallOne(ref n.EggY[i], ref n.EggVy[i], support, supportVy, g, dt);
            if (i == 0) n.Egg0OnGround = fromCell && n.EggY[0] <= support + 1e-4f;
        }
        {
            float support = GroundUnder(n, n.BirdY, out _);
            float supportVy = 0f;
            if (n.EggCount > 0)
            {
                int top = n.EggCount - 1;
                bool holds = !(top == 0 && n.Detached && n.X - n.DetachX >= 2f * _s.HalfWidth);
                float t = n.EggY[top] + _s.EggHeight;
                if (holds && t <= n.BirdY + Touch && t >= support) { support = t; supportVy = n.EggVy[top]; }
            }
            FallOne(ref n.BirdY, ref n.BirdVy, support, supportVy, g, dt);
        }
    }

    private static void FallOne(ref float y, ref float vy, float support, float supportVy, float g, float dt)
    {
        if (y <= support + 1e-4f) { y = support; vy = supportVy; return; }
        vy -= g * dt;
        y += vy * dt;
        if (y <= support) { y = support; vy = supportVy; }
    }

    // Highest solid top under the footing that a piece at bottom y stands on (moving platforms may lift it a little),
    // from the boxes gathered after the move.
    private float GroundUnder(SolverNode n, float y, out bool found)
    {
        float best = float.NegativeInfinity;
        found = false;
        float x0 = n.X - _s.HalfWidth, x1 = n.X + _s.HalfWidth;
        foreach (SolverBox b in _scratch)
        {
            if (b.X0 >= x1 || b.X1 <= x0) continue;
            if (b.Tile == GridTile.TopBlock || n.IsBlasted(b.Id)) continue;
            float tol = b.Moving ? PlatformSnap : Touch;
            if (b.Y1 <= y + tol && b.Y1 > best) { best = b.Y1; found = true; }
        }
        return best;
    }

    private void PowerClock(SolverNode n, float dt)
    {
        if (n.Detached)
        {
            n.DetachT -= dt;
            if (n.DetachT <= 0f || n.X - n.DetachX >= 2f * _s.HalfWidth)
            {
                n.RemoveEgg(0);
                n.Detached = false;
            }
        }
        if (n.Clock < 0f) return;
        n.Clock += _s.PowerClockRate * dt;
        if (n.Clock >= _s.PowerTailClock) n.Speed = _s.PowerTailSpeed * _s.SpeedFactor;
        if (n.Clock >= _s.PowerEndClock)
        {
            n.Clock = -1f;
            n.Speed = _s.NormalSpeed * _s.SpeedFactor;
            return;
        }
        if (!n.Detached && n.EggCount > 0 && n.Egg0OnGround)
        {
            n.Detached = true;
            n.DetachX = n.X;
            n.DetachT = _s.CashInSeconds;
        }
        if (++n.ShotFrames >= _s.ShotFrames)
        {
            n.ShotFrames = 0;
            Shoot(n);
        }
    }

    // A bullet flies along the bird's centre line faster than the column and blasts every ordinary block
    // on its way until a hard block stops it, so it is treated as blasting its whole flight at once.
    private void Shoot(SolverNode n)
    {
        float y = n.BirdY + 0.5f;
        float x0 = n.X + _s.BulletStart, x1 = x0 + _s.BulletRange;
        float lo = y - _s.BulletHalfHeight, hi = y + _s.BulletHalfHeight;
        float stop = x1;
        Gather(n, x0, x1);
        foreach (SolverBox b in _scratch)
            if (b.Tile == GridTile.HardBlock && b.Y0 < hi && b.Y1 > lo && b.X0 < stop) stop = b.X0;
        foreach (SolverBox b in _scratch)
        {
            if ((b.Tile == GridTile.GrassBlock || b.Tile == GridTile.EarthBlock) && b.Y0 < hi && b.Y1 > lo && b.X0 < stop)
                n.Blast(b.Id);
        }
    }

    // Front sensors and the column's body against blocks (the boxes gathered after the move). False when the run ends.
    private bool Contacts(SolverNode n)
    {
        if (_scratch.Count == 0) return true;
        int firstEgg = n.Detached ? 1 : 0;
        float lowest = n.EggCount > firstEgg ? n.EggY[firstEgg] : n.BirdY;
        float birdLow = n.BirdY + 0.02f - _s.SquashPerEgg * n.EggCount;
        float birdHigh = n.BirdY + _s.BirdBodyHeight;
        bool power = n.Clock >= 0f;
        int knocked = 0;
        foreach (SolverBox b in _scratch)
        {
            if (b.Y1 <= lowest + Touch) continue;
            if (n.IsBlasted(b.Id)) continue;
            switch (b.Tile)
            {
                case GridTile.TopBlock:
                    if (b.Y0 < n.BirdY + _s.BirdTop - Touch) return DeadB("column pushed into a ceiling at x " + F(b.X0));
                    break;
                case GridTile.Ground:
                case GridTile.Earth:
                    if (b.Y0 < birdHigh) return DeadB("column pushed into the side of the ground at x " + F(b.X0));
                    break;
                case GridTile.GrassBlock:
                case GridTile.EarthBlock:
                case GridTile.HardBlock:
                    for (int i = firstEgg; i < n.EggCount; i++)
                    {
                        float e = n.EggY[i];
                        if (b.Y1 > e + Touch && b.Y0 < e + _s.EggHeight - Touch && !n.IsKnocked(i))
                        {
                            n.MarkKnocked(i);
                            knocked++;
                        }
                    }
                    if (b.Y1 > birdLow && b.Y0 < birdHigh)
                    {
                        if (b.Tile == GridTile.HardBlock) return DeadB("bird hit a hard block at x " + F(b.X0) + ", y " + F(b.Y1));
                        if (!power) return DeadB("bird hit a wall at x " + F(b.X0) + ", top " + F(b.Y1) + " (bird at " + F(n.BirdY) + ")");
                        n.Blast(b.Id);
                    }
                    break;
            }
        }
        if (knocked > 0) n.RemoveKnocked();
        return true;
    }

    private bool DeadB(string reason)
    {
        _deathReason = reason;
        return false;
    }

    // A star counts in the first frame the column overlaps it; a "Perfect" when the bird's front reaches it.
    private void Triggers(SolverNode n, float xPrev)
    {
        float lowest = n.EggCount > 0 ? n.EggY[0] : n.BirdY;
        float top = n.BirdY + _s.BirdTop;
        float frontPrev = xPrev + _s.HalfWidth, front = n.X + _s.HalfWidth, back = n.X - _s.HalfWidth;
        for (int i = 0; i < _stars.Length && i < 64; i++)
        {
            Vector2 st = _stars[i];
            if (st.X - StarHalfSize > front) break;
            if (st.X + StarHalfSize < back || (n.StarMask & (1UL << i)) != 0) continue;
            if (st.Y + StarHalfSize > lowest && st.Y - StarHalfSize < top)
            {
                n.Stars++;
                n.StarMask |= 1UL << i;
            }
        }
        for (int i = 0; i < _perfects.Length; i++)
        {
            Vector2 pf = _perfects[i];
            if (pf.X > front) break;
            if (pf.X <= frontPrev) continue;
            if (n.Clock >= 0f) continue; // ignored in power-up mode
            if (n.BirdY + _s.BirdTop <= pf.Y || n.BirdY >= pf.Y + GridTiles.PerfectHeight) continue;
            n.Perfects++;
            n.Pc++;
            if (n.Pc >= 3)
            {
                n.Pc = 0;
                n.Clock = _s.PowerClockStart;
                n.Speed = _s.PowerSpeed * _s.SpeedFactor;
                n.ShotFrames = 0;
                n.PowerUps++;
            }
            else
            {
                n.Speed = _s.BonusSpeed * _s.SpeedFactor;
            }
        }
    }

    // The bird's upward ray: a block, ceiling or hard block right above stops laying.
    private bool TouchTop(SolverNode n)
    {
        float y0 = n.BirdY + _s.BirdTop, y1 = y0 + _s.UpRayLength;
        Gather(n, n.X, n.X);
        foreach (SolverBox b in _scratch)
        {
            if (b.Tile is GridTile.Ground or GridTile.Earth) continue;
            if (n.IsBlasted(b.Id)) continue;
            if (b.Y0 <= y1 && b.Y1 >= y0) return true;
        }
        return false;
    }

    private bool BirdInsideSolid(SolverNode n)
    {
        Gather(n, n.X - _s.HalfWidth, n.X + _s.HalfWidth);
        float y0 = n.BirdY + Touch;
        foreach (SolverBox b in _scratch)
        {
            if (n.IsBlasted(b.Id)) continue;
            float top = b.Tile == GridTile.TopBlock ? n.BirdY + _s.BirdTop : n.BirdY + _s.BirdBodyHeight;
            if (b.Y0 < top && b.Y1 > y0) return true;
        }
        return false;
    }

    // Fills _scratch with the boxes overlapping [x0, x1] horizontally (touching counts at a single point).
    private void Gather(SolverNode n, float x0, float x1)
    {
        _scratch.Clear();
        int c0 = (int)MathF.Floor(x0), c1 = (int)MathF.Floor(x1);
        for (int c = c0; c <= c1; c++)
        {
            int idx = c - _colMin;
            if (idx < 0 || idx >= _columns.Length) continue;
            foreach (SolverBox b in _columns[idx])
                if (x0 < x1 ? b.X0 < x1 && b.X1 > x0 : b.X0 <= x0 && b.X1 >= x0) _scratch.Add(b);
        }
        for (int i = 0; i < _platforms.Length; i++)
        {
            SolverPlatform pm = _platforms[i];
            float px = n.PlatX[i], py = n.PlatY[i];
            foreach (SolverBox local in pm.SolverBoxes)
            {
                var b = new SolverBox(local.X0 + px, local.X1 + px, local.Y0 + py, local.Y1 + py, local.Tile, local.Id, moving: true);
                if (x0 < x1 ? b.X0 < x1 && b.X1 > x0 : b.X0 <= x0 && b.X1 >= x0) _scratch.Add(b);
            }
        }
    }

    private static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
