namespace Brrrista.Platform.Core;

/// <summary>A list that may be changed while it is walked: removals leave holes that are closed later.</summary>
internal sealed class ComponentList
{
    Component?[] _items = new Component?[64];
    int _count;
    int _holes;

    public int Count => _count;

    public Component? this[int i] => _items[i];

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        var i = Array.IndexOf(_items, c, 0, _count);
        if (i < 0) return;
        _items[i] = null;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        var w = 0;
        for (var r = 0; r < _count; r++)
            if (_items[r] is { } c) _items[w++] = c;
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
