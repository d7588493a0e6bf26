namespace Engine;

/// <summary>
/// The squares of one cut from scenery pieces that may let their data go (see
/// <see cref="Mesh.LetGoOnceCut"/>) not yet on the GPU: once the last is uploaded (or dropped
/// unseen), the pieces' data goes.
/// </summary>
internal sealed class SquaresPending(Mesh[] pieces, int squares)
{
    private int _left = squares;

    public void OneUploaded()
    {
        if (Interlocked.Decrement(ref _left) != 0) return;
        foreach (var p in pieces) p.LetGoData();
    }
}
