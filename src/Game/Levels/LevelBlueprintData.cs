using Engine;

namespace Game.Levels;

// What a level is built from. Every file is read and checked at the start (so a bad one is reported
// then), but its data is read again when the level is built or made ahead, and only the level built
// last and the one made ahead keep it: the others let it go (the same file reads the same).
public sealed partial class LevelBlueprint
{
    private readonly object _dataGate = new();
    private LevelFile? _data;
    // where the data is read again from, and what the file held at the start (null: held for good)
    private readonly string? _path;
    private readonly long _stamp;

    /// <summary>A shipped level read from <paramref name="path"/> when needed; <paramref name="stamp"/> is
    /// what <see cref="LevelTemplates.StampOf"/> gave for the text read at the start.</summary>
    internal LevelBlueprint(int index, string path, long stamp)
    {
        Index = index;
        FileName = System.IO.Path.GetFileName(path);
        _path = path;
        _stamp = stamp;
    }

    /// <summary>The level's data, read again if it went; throws when the file can no longer be read
    /// (see <see cref="TryData"/>).</summary>
    public LevelFile Data => Volatile.Read(ref _data) ?? TryData()
        ?? throw new InvalidOperationException($"Levels: the level file {FileName} can no longer be read");

    /// <summary>Whether the data is held now (nothing to read to build the level).</summary>
    public bool HoldsData => Volatile.Read(ref _data) is not null;

    /// <summary>The level's data, read again from its file if it went (and kept until it is let go
    /// again); null, after an error line unless <paramref name="quiet"/>, when the file is gone, cannot
    /// be read or no longer holds what it held at the start.</summary>
    public LevelFile? TryData(bool quiet = false)
    {
        if (Volatile.Read(ref _data) is { } held) return held;
        lock (_dataGate)
        {
            if (_data is not null || _path is null) return _data;
            var (data, error) = LevelTemplates.ReadAgain(_path, _stamp, Index);
            if (error is not null && !quiet) Log.Error(error);
            Volatile.Write(ref _data, data);
            return data;
        }
    }

    /// <summary>Lets the data go unless this is the level built last or the one being made ahead, or
    /// its data cannot be read again.</summary>
    internal void LetGoOfData()
    {
        if (_path is null || ReferenceEquals(s_lastBuilt, this) || ReferenceEquals(s_ahead, this)) return;
        lock (_dataGate) Volatile.Write(ref _data, null);
    }
}
