namespace Brrrista.Platform.Core;

/// <summary>
/// One engine's values of every <see cref="RunStatic{T}"/>. A value is made from its initial value the
/// first time the run reads it; <see cref="Reset"/> starts a new run.
/// </summary>
public sealed class RunStatics
{
    static int _slots;
    Box[] _boxes = [];

    internal static int NewSlot() => Interlocked.Increment(ref _slots) - 1;

    internal static RunStatics OfCurrentEngine =>
        Engine.Current?.Statics ?? throw new InvalidOperationException("a static of the game is used outside a running engine");

    /// <summary>Forgets every value, so each static starts again from its initial value.</summary>
    public void Reset() => _boxes = [];

    internal Box<T> Get<T>(int slot, Func<T> initial)
    {
        if (slot < _boxes.Length && _boxes[slot] is Box<T> box) return box;
        if (slot >= _boxes.Length) Array.Resize(ref _boxes, Math.Max(slot + 1, _boxes.Length * 2));
        box = new Box<T> { Value = initial() };
        _boxes[slot] = box;
        return box;
    }

    internal abstract class Box;

    internal sealed class Box<T> : Box
    {
        public T Value = default!;
    }
}
