using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Rendering;
using Kivora.Game.Gameplay;
using Kivora.Game.Levels;
using Kivora.Game.Levels.Grid;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// Turns a level grid into the children of a template: a copy of the tile's piece per cell at the cell's
/// centre, the moving platforms with their targets, and the stars pointed at the scene's coin counter.
/// </summary>
/// <remarks>
/// Ground and finish cells that follow each other in a row share one long collider with the cells' tag: the
/// column slides over it without the bob that every seam between two boxes gives it. The cells keep their
/// sprites and block components (which pick the theme's look); their own colliders are switched off.
/// </remarks>
public static class LevelGridPlacer
{
    public const string GroundRunName = "GroundRun";
    public const string FinishRunName = "FinishRun";

    /// <summary>
    /// Copies a grid's pieces under <paramref name="root"/>, with <paramref name="groundBefore"/> extra ground cells
    /// left of column 0; cells for which <paramref name="skip"/> holds are left out.
    /// </summary>
    public static void Fill(GameObject root, LevelGrid grid, LevelPieces pieces, int groundBefore = 0, Func<GridCell, bool> skip = null)
    {
        var stars = new List<StarBehaviour>();
        var discarded = GameObject.CreateTemplate("Discarded").Transform;
        var runCells = new List<GridCell>();
        for (int c = -groundBefore; c < 0; c++) runCells.Add(new GridCell(GridTile.Ground, c, 0));
        foreach (GridCell cell in grid.Cells)
        {
            if (skip != null && skip(cell)) continue;
            if (MergesIntoRun(cell.Tile)) { runCells.Add(cell); continue; }
            var copy = AddPiece(root, pieces.For(cell.Tile), cell.Offset, discarded);
            var star = copy?.GetComponent<StarBehaviour>();
            if (star != null) stars.Add(star);
        }

        runCells.Sort(static (a, b) => a.Row != b.Row ? b.Row.CompareTo(a.Row) : a.Column.CompareTo(b.Column));
        int start = 0;
        for (int i = 0; i < runCells.Count; i++)
        {
            var cell = runCells[i];
            var copy = AddPiece(root, pieces.For(cell.Tile), cell.Offset, discarded);
            var box = copy?.GetComponent<BoxCollider2D>();
            if (box != null) box.enabled = false;
            bool last = i + 1 == runCells.Count;
            if (last || !Continues(runCells[i], runCells[i + 1]))
            {
                AddRun(root, runCells[start], i - start + 1);
                start = i + 1;
            }
        }

        for (int i = 0; i < grid.Platforms.Count; i++) AddPlatform(root, grid.Platforms[i], pieces);

        if (stars.Count > 0) root.AddComponent<LevelStarTarget>().stars = stars.ToArray();
    }

    private static bool MergesIntoRun(GridTile tile) => tile is GridTile.Ground or GridTile.Earth or GridTile.Finish;

    private static bool Continues(GridCell a, GridCell b) =>
        a.Row == b.Row && b.Column == a.Column + 1 && (a.Tile == GridTile.Finish) == (b.Tile == GridTile.Finish);

    private static void AddRun(GameObject root, GridCell first, int length)
    {
        bool finish = first.Tile == GridTile.Finish;
        var run = GameObject.CreateTemplate(finish ? FinishRunName : GroundRunName);
        run.Tag = GridTiles.Tag(first.Tile);
        run.Transform.SetParent(root.Transform, false);
        run.Transform.LocalPosition = new Vector3(first.Column + length * 0.5f, first.Row - 0.5f, 0f);
        var box = run.AddComponent<BoxCollider2D>();
        box.size = new Vector2(length, 1f);
        box.friction = 0f;
    }

    private static void AddPlatform(GameObject root, GridPlatform platform, LevelPieces pieces)
    {
        var target = GameObject.CreateTemplate("Target " + platform.Letter);
        target.Transform.SetParent(root.Transform, false);
        target.Transform.LocalPosition = new Vector3(platform.Target, 0f);

        var obj = GameObject.CreateTemplate("Platform " + platform.Letter);
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.LocalPosition = new Vector3(platform.Position, 0f);
        var mover = obj.AddComponent<MovingPlatfromBehaviour>();
        mover.target = target.Transform;
        mover.movingType = platform.MovingType;
        mover.animSpeed = platform.AnimSpeed;
        mover.triggerDistance = platform.TriggerDistance;
        mover.triggerDistanceY = platform.TriggerDistanceY;
        for (int i = 0; i < platform.Cells.Count; i++)
            AddPiece(obj, pieces.For(platform.Kind), platform.LocalOffset(platform.Cells[i]), null);
    }

    private static GameObject AddPiece(GameObject parent, GameObject template, Vector2 at, Transform discarded)
    {
        if (template == null) return null;
        var copy = Component.Instantiate(template, parent.Transform);
        copy.Name = template.Name;
        copy.Transform.LocalPosition = new Vector3(at, 0f);
        // Moving pieces keep all of theirs: a rising one brings its lower tiles up into the view.
        if (discarded != null) TrimBelowView(copy.Transform, discarded);
        return copy;
    }

    /// <summary>
    /// The lowest line the camera ever shows: it rides at a fixed height above the ground and never looks lower.
    /// Level templates stand on y = 0, so their own y is the world's.
    /// </summary>
    public static float ViewBottomY => MainSceneBuilder.CameraOffset.Y - CameraHalfHeight;

    private const float CameraHalfHeight = 10f;

    // The earth tiles a ground cell hangs below itself reach further down than anyone sees; every reload would copy them.
    private static void TrimBelowView(Transform piece, Transform discarded)
    {
        for (int i = piece.ChildCount - 1; i >= 0; i--)
        {
            var child = piece.GetChild(i);
            TrimBelowView(child, discarded);
            var sprite = child.GameObject.GetComponent<SpriteRenderer>();
            if (sprite?.sprite == null || child.ChildCount > 0 || child.GameObject.GetComponent<Collider2D>() != null) continue;
            float top = child.Position.Y + sprite.sprite.WorldSize.Y * child.LossyScale.Y * 0.5f;
            // Moved under a template that nothing keeps, rather than loose: a loose object would join the running scene.
            if (top <= ViewBottomY + 0.001f) child.SetParent(discarded, false);
        }
    }
}
