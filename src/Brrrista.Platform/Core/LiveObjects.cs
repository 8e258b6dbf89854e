namespace Brrrista.Platform.Core;

/// <summary>
/// How many objects of a kind are still reachable, for soak runs that look for leaks: off unless
/// <see cref="Counting"/> is switched on before the objects are made, because it keeps a weak reference
/// per object. Counts the whole process: a run that counts has its process to itself.
/// </summary>
public sealed class LiveObjects
{
    public static readonly LiveObjects Textures = new();
    public static readonly LiveObjects RenderTextures = new();
    public static readonly LiveObjects SceneObjects = new();
    public static readonly LiveObjects AudioSources = new();

    readonly Lock _gate = new();
    readonly List<WeakReference> _made = [];

    /// <summary>Whether objects made from now on are counted.</summary>
    public static bool Counting { get; set; }

    internal void Made(object made)
    {
        if (!Counting) return;
        lock (_gate) _made.Add(new WeakReference(made));
    }

    /// <summary>The counted objects not yet collected (collect first for a count of what is truly kept).</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                _made.RemoveAll(w => !w.IsAlive);
                return _made.Count;
            }
        }
    }
}
