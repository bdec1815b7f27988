using System.Diagnostics;
using System.Globalization;
using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>
/// Every sprite of the game, painted by our own code when it is first needed: <see cref="Shared"/> makes the
/// sprites with their sizes and pivots at once, and each texture is painted the first time it is drawn or read
/// (<see cref="Paint"/> paints a set of them ahead, spread over the cores). The window drops a texture's pixels once
/// the GPU has them and paints them again if they are ever needed. The painters are deterministic, so two paintings
/// give identical pixels. Sprites are found by typed accessors or by name.
/// </summary>
public sealed class ArtLibrary
{
    /// <summary>World sprites are drawn at this density: a 1 × 1 block is 64 px.</summary>
    public const float PixelsPerUnit = 64f;

    private static readonly Lazy<ArtLibrary> SharedLibrary = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly BirdSprites[] _birds;
    private readonly EggSprites[] _eggs;
    private readonly ThemeBlockSprites[] _blocks;
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<(int, int), Sprite[]> _inUse = new();

    private ArtLibrary(BirdSprites[] birds, EggSprites[] eggs, ThemeBlockSprites[] blocks, PropSprites props, WidgetSprites ui, GuidePictures guide, TimeSpan buildTime)
    {
        _birds = birds;
        _eggs = eggs;
        _blocks = blocks;
        Props = props;
        Ui = ui;
        Guide = guide;
        BuildTime = buildTime;
        foreach (Sprite s in AllSprites())
            if (!_byName.TryAdd(s.Name, s)) throw new InvalidOperationException("two sprites are named " + s.Name);
    }

    /// <summary>The process-wide library, made on first use.</summary>
    public static ArtLibrary Shared => SharedLibrary.Value;

    /// <summary>Makes <see cref="Shared"/> on a worker thread (its sprites, not their pixels).</summary>
    public static Task PrepareAsync() => Task.Run(() => SharedLibrary.Value);

    /// <summary>A fresh library, nothing painted yet (tests and tools; the game uses <see cref="Shared"/>).</summary>
    public static ArtLibrary Build()
    {
        var clock = Stopwatch.StartNew();
        int characters = CharacterLook.Count, themes = ThemePalette.Count;
        var birds = new BirdSprites[characters];
        var eggs = new EggSprites[characters];
        var blocks = new ThemeBlockSprites[themes];
        for (int i = 0; i < characters; i++)
        {
            birds[i] = new BirdSprites(CharacterLook.All[i]);
            eggs[i] = new EggSprites(CharacterLook.All[i]);
        }
        for (int i = 0; i < themes; i++) blocks[i] = new ThemeBlockSprites(ThemePalette.All[i]);
        var library = new ArtLibrary(birds, eggs, blocks, new PropSprites(), new WidgetSprites(), new GuidePictures(eggs[0]), clock.Elapsed);
        return library;
    }

    /// <summary>
    /// Paints every texture of these sprites that is neither painted nor on the GPU, spread over the cores (at most
    /// <paramref name="painters"/> at once when it is positive), and returns when all are (a texture another thread
    /// is painting is waited for).
    /// </summary>
    public static void Paint(IEnumerable<Sprite> sprites, int painters = 0)
    {
        var textures = new List<Texture>();
        foreach (Sprite s in sprites)
            if (s != null && !ReadyToDraw(s.Texture) && !textures.Contains(s.Texture)) textures.Add(s.Texture);
        if (textures.Count == 0) return;
        var clock = Stopwatch.StartNew();
        Canvas2D.BeginPooling();
        try
        {
            Parallel.ForEach(textures, new ParallelOptions { MaxDegreeOfParallelism = painters > 0 ? painters : -1 }, t =>
            {
                if (!ReadyToDraw(t)) _ = t.Pixels;
            });
        }
        finally
        {
            Canvas2D.EndPooling();
        }
        Log.Info("art painted: " + textures.Count.ToString(CultureInfo.InvariantCulture) + " sprites in "
            + clock.Elapsed.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms");
    }

    /// <summary><see cref="Paint"/> on a worker thread.</summary>
    public static Task PaintAsync(IEnumerable<Sprite> sprites) => Task.Run(() => Paint(sprites));

    /// <summary>Pixels in memory, or a GPU copy of the current ones: drawn at once.</summary>
    public static bool ReadyToDraw(Texture texture) =>
        texture.HasPixels || (texture.GpuHandle != null && texture.GpuVersion == texture.Version);

    /// <summary>
    /// What the home screen and a run show with this character and theme: their bird, egg and block sprites, the
    /// theme's backdrop shapes, the props and the widgets. Other characters' and themes' sprites are painted only
    /// when a menu shows them.
    /// </summary>
    public IReadOnlyList<Sprite> InUse(int character, int theme)
    {
        var key = (CharacterLook.Get(character).Index, ThemePalette.Get(theme).Index);
        lock (_inUse)
        {
            if (_inUse.TryGetValue(key, out Sprite[] list)) return list;
            var sprites = new List<Sprite>();
            sprites.AddRange(BirdSet(character).All());
            sprites.AddRange(EggSet(character).All());
            sprites.AddRange(BlockSet(theme).All());
            // A few earth tiles keep the block templates' ground whatever the theme.
            sprites.Add(GroundBlock(0));
            sprites.AddRange(Decorations(theme));
            sprites.AddRange(Props.Common());
            sprites.AddRange(Ui.All());
            list = sprites.ToArray();
            _inUse[key] = list;
            return list;
        }
    }

    /// <summary>True when every one of these sprites draws at once.</summary>
    public static bool IsReady(IReadOnlyList<Sprite> sprites)
    {
        for (int i = 0; i < sprites.Count; i++)
            if (!ReadyToDraw(sprites[i].Texture)) return false;
        return true;
    }

    public TimeSpan BuildTime { get; }

    public int CharacterCount => _birds.Length;
    public int ThemeCount => _blocks.Length;
    public int Count => _byName.Count;

    public PropSprites Props { get; }
    public WidgetSprites Ui { get; }

    /// <summary>The "How to play" pictures.</summary>
    public GuidePictures Guide { get; }

    // Characters ---------------------------------------------------------------------------------

    public BirdSprites BirdSet(int character) => _birds[CharacterLook.Get(character).Index];

    /// <summary>Idle frame 0..3 (wing up, mid, down, blink) of a character's bird.</summary>
    public Sprite Bird(int character, int frame)
    {
        IReadOnlyList<Sprite> idle = BirdSet(character).Idle;
        return idle[(uint)frame < (uint)idle.Count ? frame : 0];
    }

    public Sprite BirdDead(int character) => BirdSet(character).Dead;

    /// <summary>The bird template's four animation sprites: idle 0, 1, 2 and the dead frame at index 3.</summary>
    public Sprite[] BirdFrames(int character) => BirdSet(character).AnimationFrames();

    public Sprite BirdPortrait(int character) => BirdSet(character).Portrait;
    public Sprite BirdLocked(int character) => BirdSet(character).Locked;

    public EggSprites EggSet(int character) => _eggs[CharacterLook.Get(character).Index];
    public Sprite Egg(int character) => EggSet(character).Egg;

    /// <summary>Laying frame 0..3: squash, stretch, settle, rest.</summary>
    public Sprite EggLaying(int character, int frame)
    {
        IReadOnlyList<Sprite> laying = EggSet(character).Laying;
        return laying[(uint)frame < (uint)laying.Count ? frame : laying.Count - 1];
    }

    public Sprite EggBurst(int character) => EggSet(character).Burst;

    // Themes -------------------------------------------------------------------------------------

    public ThemeBlockSprites BlockSet(int theme) => _blocks[ThemePalette.Get(theme).Index];
    public Sprite GrassBlock(int theme) => BlockSet(theme).Grass;
    public Sprite GroundBlock(int theme) => BlockSet(theme).Ground;
    public Sprite HardBlock(int theme) => BlockSet(theme).Hard;
    public Sprite CeilingCover(int theme) => BlockSet(theme).Cover;
    public Sprite BlastChunk(int theme) => BlockSet(theme).BlastChunk;
    public Color BlastColor(int theme) => BlockSet(theme).BlastColor;

    /// <summary>The sky colours for a theme and level (theme 0 cycles ten sets by level).</summary>
    public SkyGradient Sky(int theme, int level) => ThemePalette.Get(theme).SkyFor(level);

    public string ThemeName(int theme) => ThemePalette.Get(theme).Name;

    public IReadOnlyList<Sprite> Decorations(int theme) => Props.Decorations(theme);

    // By name ------------------------------------------------------------------------------------

    public IEnumerable<string> Names => _byName.Keys;

    public bool TryGet(string name, out Sprite sprite) => _byName.TryGetValue(name ?? "", out sprite);

    /// <summary>A sprite by name; an unknown name logs and returns null.</summary>
    public Sprite Get(string name)
    {
        if (TryGet(name, out Sprite s)) return s;
        Log.Warn("no sprite named " + (name ?? "(null)"));
        return null;
    }

    /// <summary>Every sprite, grouped: birds, eggs, blocks, props, UI, guide.</summary>
    public IEnumerable<Sprite> AllSprites()
    {
        foreach (BirdSprites b in _birds) foreach (Sprite s in b.All()) yield return s;
        foreach (EggSprites e in _eggs) foreach (Sprite s in e.All()) yield return s;
        foreach (ThemeBlockSprites b in _blocks) foreach (Sprite s in b.All()) yield return s;
        foreach (Sprite s in Props.All()) yield return s;
        foreach (Sprite s in Ui.All()) yield return s;
        foreach (Sprite s in Guide.All()) yield return s;
    }
}
