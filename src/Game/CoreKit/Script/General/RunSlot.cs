using Engine;

/// <summary>
/// A static slot that belongs to the game that is running. A value stored by an earlier game (a
/// previous test's host, a restarted runtime) reads as empty, so the managers' static accessors never
/// hand out an object of a game that is gone.
/// </summary>
public struct RunSlot<T> where T : class
{
    private T? _value;
    private Runtime? _owner;

    /// <summary>The stored value, or null when it was stored by another game or never stored.</summary>
    public readonly T? Value =>
        _value is not null && Runtime.HasCurrent && ReferenceEquals(_owner, Runtime.Current) ? _value : null;

    public void Set(T? value)
    {
        _value = value;
        _owner = value is null || !Runtime.HasCurrent ? null : Runtime.Current;
    }

    /// <summary>True when the slot holds exactly this object (for the current game).</summary>
    public readonly bool Holds(T candidate) => ReferenceEquals(Value, candidate);
}
