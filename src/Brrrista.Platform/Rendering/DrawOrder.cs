using Brrrista.Platform.Core;

namespace Brrrista.Platform.Rendering;

/// <summary>Compares objects by drawing order: roots by canvas sorting order then scene order, then depth first.</summary>
public static class DrawOrder
{
    /// <summary>True when <paramref name="x"/> is drawn after <paramref name="y"/>, so over it where they overlap.</summary>
    public static bool IsDrawnAfter(SceneObject x, SceneObject y) => Compare(x, y) > 0;

    /// <summary>Positive when <paramref name="x"/> is drawn after <paramref name="y"/>, negative when before.</summary>
    public static int Compare(SceneObject x, SceneObject y)
    {
        if (x == y) return 0;
        int dx = Depth(x), dy = Depth(y);
        var ax = x;
        var ay = y;
        while (dx > dy) { ax = ax.Parent!; dx--; }
        while (dy > dx) { ay = ay.Parent!; dy--; }
        if (ax == ay) return x == ax ? -1 : 1; // an ancestor is drawn before what it holds
        while (ax.Parent != ay.Parent)
        {
            ax = ax.Parent!;
            ay = ay.Parent!;
        }
        if (ax.Parent is { } parent)
            return parent.Children.IndexOfReference(ax).CompareTo(parent.Children.IndexOfReference(ay));
        var sx = RootSortingOrder(ax);
        var sy = RootSortingOrder(ay);
        if (sx != sy) return sx.CompareTo(sy);
        if (ax.Scene != ay.Scene)
        {
            foreach (var scene in x.Engine.Scenes.LoadedScenes)
            {
                if (scene == ax.Scene) return -1;
                if (scene == ay.Scene) return 1;
            }
            return 0;
        }
        return ax.Scene.Roots.IndexOf(ax).CompareTo(ay.Scene.Roots.IndexOf(ay));
    }

    /// <summary>Where a root stands among the roots: its canvas's sorting order (0 without a canvas), lower first.</summary>
    public static int RootSortingOrder(SceneObject root) => root.GetComponent<Canvas>()?.SortingOrder ?? 0;

    static int Depth(SceneObject o)
    {
        var d = 0;
        for (var p = o.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    static int IndexOfReference(this IReadOnlyList<SceneObject> list, SceneObject o)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == o) return i;
        return -1;
    }
}
