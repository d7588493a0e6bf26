using Engine;

/// <summary>
/// A static slot that belongs to the game that is running. A value stored by an earlier game (a
/// previous test's host, a restarted runtime) reads as empty, so the managers' static accessors never
/// hand out an object of a game that is gone. The value and its game are one reference, so a read from
/// another thread sees either the old pair or the new one.
/// </summary>
public struct RunSlot<T> where T : class
{
    private sealed record Entry(T Value, Runtime Owner);

    private Entry? _entry;

    /// <summary>The stored value, or null when it was stored by another game or never stored.</summary>
    public readonly T? Value
    {
        get
        {
            var e = Volatile.Read(ref System.Runtime.CompilerServices.Unsafe.AsRef(in _entry));
            return e is not null && Runtime.HasCurrent && ReferenceEquals(e.Owner, Runtime.Current) ? e.Value : null;
        }
    }

    public void Set(T? value) =>
        Volatile.Write(ref _entry, value is null || !Runtime.HasCurrent ? null : new Entry(value, Runtime.Current));

    /// <summary>True when the slot holds exactly this object (for the current game).</summary>
    public readonly bool Holds(T candidate) => ReferenceEquals(Value, candidate);
}
