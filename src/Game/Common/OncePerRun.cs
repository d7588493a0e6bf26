namespace Game;

/// <summary>
/// A flag for things said once per running game (a warning about data that stays wrong for the whole
/// run): the first <see cref="First"/> of a run is true, every later one in that run false. A new
/// game (another test's host, a restarted runtime) starts with it clear.
/// </summary>
public struct OncePerRun
{
    private static readonly object Mark = new();
    private RunSlot<object> _slot;

    public bool First()
    {
        if (_slot.Value is not null) return false;
        _slot.Set(Mark);
        return true;
    }
}
