using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A growable list of plain values in native memory, for the large scratch lists of geometry work
/// (a level's build, the merge and cut of its scenery): the collector neither counts nor copies
/// them, and <see cref="Release"/> hands the memory straight back to the system, so the room of
/// that work is not kept for the rest of the level (large blocks come from and go back to the
/// system, see the C heap settings at start). One thread at a time. Freed when collected if never
/// released.
/// </summary>
public sealed unsafe class ScratchList<T> where T : unmanaged
{
    private T* _items;
    private int _count, _capacity;

    ~ScratchList() => Release();

    public int Count => _count;

    /// <summary>The values added so far; valid until the next add or release.</summary>
    public Span<T> Span => new(_items, _count);

    public ref T this[int i]
    {
        get
        {
            if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
            return ref _items[i];
        }
    }

    public void Add(T item)
    {
        if (_count == _capacity) Grow(_count + 1);
        _items[_count++] = item;
    }

    /// <summary>Makes room for <paramref name="count"/> values and sets them all to <paramref name="value"/>.</summary>
    public void Fill(int count, T value)
    {
        if (count > _capacity) Grow(count);
        _count = count;
        Span.Fill(value);
    }

    /// <summary>Makes room for <paramref name="count"/> values whose contents are left as they are (to be
    /// written before they are read) and hands them out.</summary>
    public Span<T> Room(int count)
    {
        if (count > _capacity) Grow(count);
        _count = count;
        return Span;
    }

    /// <summary>Keeps the first <paramref name="count"/> values.</summary>
    public void Truncate(int count)
    {
        if ((uint)count > (uint)_count) throw new ArgumentOutOfRangeException(nameof(count));
        _count = count;
    }

    public void Clear() => _count = 0;

    public T[] ToArray() => Span.ToArray();

    /// <summary>Empties the list and frees its memory; it can be filled again afterwards.</summary>
    public void Release()
    {
        if (_items is not null) NativeMemory.Free(_items);
        _items = null;
        _count = _capacity = 0;
    }

    private void Grow(int needed)
    {
        int capacity = Math.Max(needed, _capacity == 0 ? 256 : _capacity * 2);
        _items = (T*)NativeMemory.Realloc(_items, (nuint)capacity * (nuint)sizeof(T));
        _capacity = capacity;
    }
}
