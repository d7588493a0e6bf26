using Engine;

/// <summary>
/// A static slot that belongs to the game that is running (the one idiom for state kept per game). A value stored by an earlier game (a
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

    /// <summary>The value stored for <paramref name="game"/>, or null when the slot holds another game's.</summary>
    public readonly T? ValueFor(Runtime game)
    {
        var e = Volatile.Read(ref System.Runtime.CompilerServices.Unsafe.AsRef(in _entry));
        return e is not null && ReferenceEquals(e.Owner, game) ? e.Value : null;
    }

    /// <summary>Stores <paramref name="value"/> as <paramref name="game"/>'s.</summary>
    public void Set(T? value, Runtime game) => Volatile.Write(ref _entry, value is null ? null : new Entry(value, game));

    /// <summary>The value of <paramref name="game"/>, made by <paramref name="make"/> and stored on first use
    /// (safe from any thread). A game that is no longer the running one gets a value made for it that is
    /// not kept, so it never takes the slot from the running game.</summary>
    public T GetOrMake(Runtime game, Func<Runtime, T> make)
    {
        while (true)
        {
            var e = Volatile.Read(ref _entry);
            if (e is not null && ReferenceEquals(e.Owner, game)) return e.Value;
            var made = make(game);
            bool stale = e is not null && Runtime.HasCurrent && ReferenceEquals(e.Owner, Runtime.Current) && !ReferenceEquals(game, Runtime.Current);
            if (stale) return made;
            if (ReferenceEquals(Interlocked.CompareExchange(ref _entry, new Entry(made, game), e), e)) return made;
        }
    }

    /// <summary>True when the slot holds exactly this object (for the current game).</summary>
    public readonly bool Holds(T candidate) => ReferenceEquals(Value, candidate);
}
