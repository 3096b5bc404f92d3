namespace Ridgehaul.Engine;

/// <summary>
/// An ordered list of behaviours for one callback. Removal leaves a hole that iteration skips; holes are
/// closed once per frame, so adding or removing during a callback never disturbs the loop. Items added
/// during a loop sit past the count the loop captured and are first called on the next frame.
/// </summary>
sealed class BehaviourList
{
    public delegate ref int SlotOf(Behaviour b);

    readonly SlotOf _slot;
    Behaviour?[] _items = new Behaviour?[64];
    int _holes;

    public BehaviourList(SlotOf slot) => _slot = slot;

    public int Count { get; private set; }
    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        ref var slot = ref _slot(b);
        if (slot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = Count;
        _items[Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref var slot = ref _slot(b);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            _slot(b) = write;
            _items[write++] = b;
        }
        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }
}
