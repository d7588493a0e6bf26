namespace Engine;

/// <summary>
/// The pieces of one scenery build whose data was let go once cut (see <see cref="Mesh.LetGoOnceCut"/>),
/// and how to make them again: the first read of a piece without its data makes the whole build
/// again and hands each piece its own data back. The build is deterministic, so a piece made again is
/// the one let go, vertex for vertex; one that does not match (a build that changed) or cannot be
/// made is logged and from then on draws nothing rather than something else.
/// </summary>
internal sealed class SceneryRemake(Mesh[] pieces, Func<List<Mesh>> make)
{
    private bool _failed;

    public void Restore()
    {
        lock (this)
        {
            if (_failed) return;
            bool all = true;
            foreach (var p in pieces) all &= p.HoldsData;
            if (all) return;
            List<Mesh> again;
            try { again = make(); }
            catch (Exception ex)
            {
                Log.Error($"Scenery: {pieces[0].name} could not be made again ({ex.Message}); it is left out");
                Fail();
                return;
            }
            bool same = again.Count == pieces.Length;
            for (int i = 0; same && i < pieces.Length; i++)
                same = again[i].VertexCount == pieces[i].VertexCount && again[i].IndexCount == pieces[i].IndexCount && again[i].bounds == pieces[i].bounds;
            if (!same)
            {
                Log.Error($"Scenery: {pieces[0].name} made again does not match what was made before; it is left out");
                Fail();
                foreach (var m in again) m.ReleaseArrays();
                return;
            }
            for (int i = 0; i < pieces.Length; i++) pieces[i].TakeDataOf(again[i]);
        }
    }

    private void Fail()
    {
        _failed = true;
        foreach (var p in pieces) p.MarkEmpty();
    }
}
