using Engine;

namespace Game.Services;

/// <summary>Registration of the keep-first service components: the first instance takes the slot and
/// its object survives scene changes; a later one destroys its own object.</summary>
internal static class KeepFirstInstance
{
    /// <summary>True when <paramref name="self"/> is the kept instance.</summary>
    public static bool Register<T>(ref RunSlot<T> slot, T self) where T : Component
    {
        var kept = slot.Value;
        if (!kept) slot.Set(self);
        else if (!ReferenceEquals(kept, self))
        {
            EngineObject.Destroy(self.sceneObject);
            return false;
        }
        EngineObject.KeepAcrossScenes(self.sceneObject);
        return true;
    }
}
