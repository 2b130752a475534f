namespace Engine.Rendering;

/// <summary>
/// An unordered list of enabled items (renderers, lights, cameras...) with O(1) add and remove: each item remembers its own slot. Removal moves
/// the last item into the gap, so walking it allocates nothing and needs no compaction.
/// </summary>
public sealed class RegisteredList<T> where T : class
{
    readonly List<T> _items = new();
    readonly Func<T, int> _getSlot;
    readonly Action<T, int> _setSlot;

    internal RegisteredList(Func<T, int> getSlot, Action<T, int> setSlot) { _getSlot = getSlot; _setSlot = setSlot; }

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        if (_getSlot(item) >= 0) return;
        _setSlot(item, _items.Count);
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        int slot = _getSlot(item);
        if (slot < 0 || slot >= _items.Count || !ReferenceEquals(_items[slot], item)) return;
        int last = _items.Count - 1;
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            _setSlot(moved, slot);
        }
        _items.RemoveAt(last);
        _setSlot(item, -1);
    }
}
