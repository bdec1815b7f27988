
/*
 * Holds one state of the search and the steps that branch from it. Clone makes a child linked
 * through Parent, which AddEgg, RemoveEgg and Blast can then change without touching the parent.
 * Knocking takes two steps: MarkKnocked flags eggs by index, then RemoveKnocked drops them
 * together. Key turns the state into a rounded hash, so nearly equal states can share one key.
 */
namespace Kivora.Tools.Solver;

/// <summary>One state of the level solver's search: the column, the run's bonuses and the level pieces it changed.</summary>
internal sealed class SolverNode
{
    public SolverNode Parent;
    public bool Laid, Attempt;
    public float X, Speed;
    public int Since, Pc, ShotFrames;
    public float Clock = -1f;
    /// <summary>
    /// Index i is the same egg in both arrays, so their lengths must change together.
    /// </summary>
    public float[] EggY = Array.Empty<float>(), EggVy = Array.Empty<float>();
    public float BirdY, BirdVy;
    public bool Detached, Egg0OnGround;
    public float DetachX, DetachT;
    public int[] Blasted;
    public float[] PlatX, PlatY;
    public int Stars, Perfects, PowerUps, Eggs;
    public ulong StarMask;
    private ulong _knockMask;

    public int EggCount => EggY.Length;

    public SolverNode Clone()
    {
        // The memberwise copy shares array references, so arrays need their own copies below.
        // Blasted can stay shared because Blast builds a new array instead of writing to the old
        // one.
        var n = (SolverNode)MemberwiseClone();
        n.Parent = this;
        n.Laid = false;
        n.Attempt = false;
        n.EggY = (float[])EggY.Clone();
        n.EggVy = (float[])EggVy.Clone();
        if (PlatX != null) { n.PlatX = (float[])PlatX.Clone(); n.PlatY = (float[])PlatY.Clone(); }
        n._knockMask = 0;
        return n;
    }

    public void AddEgg(float y, float vy)
    {
        Array.Resize(ref EggY, EggY.Length + 1);
        Array.Resize(ref EggVy, EggVy.Length + 1);
        EggY[^1] = y;
        EggVy[^1] = vy;
    }

    public void RemoveEgg(int i)
    {
        var y = new List<float>(EggY);
        var vy = new List<float>(EggVy);
        y.RemoveAt(i);
        vy.RemoveAt(i);
        EggY = y.ToArray();
        EggVy = vy.ToArray();
    }

    /// <summary>
    /// One bit per egg, so i must stay within 0 to 63; a shift by 64 wraps to bit 0.
    /// </summary>
    public bool IsKnocked(int i) => (_knockMask & (1UL << i)) != 0;
    public void MarkKnocked(int i) => _knockMask |= 1UL << i;

    /// <summary>
    /// Filters in one pass, since removing eggs singly would shift the indices that the remaining
    /// marks refer to.
    /// </summary>
    public void RemoveKnocked()
    {
        var y = new List<float>();
        var vy = new List<float>();
        for (int i = 0; i < EggY.Length; i++)
            if (!IsKnocked(i)) { y.Add(EggY[i]); vy.Add(EggVy[i]); }
        EggY = y.ToArray();
        EggVy = vy.ToArray();
        _knockMask = 0;
    }

    public bool IsBlasted(int id)
    {
        if (Blasted == null) return false;
        for (int i = 0; i < Blasted.Length; i++) if (Blasted[i] == id) return true;
        return false;
    }

    public void Blast(int id)
    {
        if (IsBlasted(id)) return;
        int[] b = Blasted == null ? new int[1] : new int[Blasted.Length + 1];
        if (Blasted != null) Array.Copy(Blasted, b, Blasted.Length);
        b[^1] = id;
        // Sorted so that blasting 5 then 3 gives the same array, and so the same key, as 3 then 5.
        Array.Sort(b);
        Blasted = b;
    }

    /// <summary>
    /// Stars, Perfects and the other tallies are not mixed in, so states differing only in those
    /// get equal keys.
    /// </summary>
    public ulong Key()
    {
        ulong h = 1469598103934665603UL;
        Mix(ref h, Q(X, 1000f));
        Mix(ref h, Q(Speed, 100f));
        Mix(ref h, Pc);
        Mix(ref h, ShotFrames);
        Mix(ref h, Q(Clock, 1000f));
        Mix(ref h, Q(BirdY, 40f));
        Mix(ref h, Q(BirdVy, 4f));
        Mix(ref h, EggY.Length);
        for (int i = 0; i < EggY.Length; i++) { Mix(ref h, Q(EggY[i], 40f)); Mix(ref h, Q(EggVy[i], 4f)); }
        Mix(ref h, Detached ? 1 : 0);
        if (Detached) { Mix(ref h, Q(DetachX, 20f)); Mix(ref h, Q(DetachT, 60f)); }
        if (Blasted != null) foreach (int id in Blasted) Mix(ref h, id + 7);
        if (PlatX != null) for (int i = 0; i < PlatX.Length; i++) { Mix(ref h, Q(PlatX[i], 20f)); Mix(ref h, Q(PlatY[i], 20f)); }
        return h;
    }

    /// <summary>
    /// Rounds to steps of 1 / scale: at scale 40, heights 1.00 and 1.01 both give 40.
    /// </summary>
    private static long Q(float v, float scale) => (long)MathF.Round(v * scale);

    private static void Mix(ref ulong h, long v)
    {
        h ^= (ulong)v;
        h *= 1099511628211UL;
        h ^= h >> 29;
    }
}
