namespace Kivora.Engine.Rendering.Backend;

/// <summary>A renderer with its place in the draw order: sorting order first, then hierarchy order.</summary>
public readonly struct RenderItem
{
    public RenderItem(Renderer renderer, int sortingOrder, int hierarchyIndex)
    {
        Renderer = renderer;
        SortingOrder = sortingOrder;
        HierarchyIndex = hierarchyIndex;
    }

    public Renderer Renderer { get; }
    public int SortingOrder { get; }
    public int HierarchyIndex { get; }

    /// <summary>Cached once: sorting with a fresh delegate every frame would allocate.</summary>
    public static readonly Comparison<RenderItem> DrawOrder = Compare;

    private static int Compare(RenderItem a, RenderItem b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.HierarchyIndex.CompareTo(b.HierarchyIndex);
    }
}
