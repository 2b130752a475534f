namespace Norv.Framework.GenericEventSystem;

/// <summary>
/// The listeners of one event in order of addition. Each entry keeps the reference and its raw action side by side
/// (references never change their action), so a raise calls the delegates without going through the references.
/// </summary>
internal sealed class ListenerList<TAction> where TAction : Delegate
{
    internal struct Entry
    {
        public IActionReference<TAction> Reference;
        public TAction? Action;
    }

    Entry[] _items;
    int _count;

    public ListenerList(int capacity) => _items = new Entry[capacity];

    public int Count => _count;

    public IActionReference<TAction> this[int index] => At(index).Reference;

    /// <summary>The entry at <paramref name="index"/>; the caller keeps the index below <see cref="Count"/>.</summary>
    public ref readonly Entry At(int index) => ref _items[index];

    public void Add(IActionReference<TAction> reference)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = new Entry { Reference = reference, Action = reference.Action };
    }

    public void RemoveAt(int index)
    {
        _count--;
        if (index < _count) Array.Copy(_items, index + 1, _items, index, _count - index);
        _items[_count] = default;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }
}
