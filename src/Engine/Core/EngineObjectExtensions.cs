using System.Diagnostics.CodeAnalysis;

namespace Engine;

public static class EngineObjectExtensions
{
    /// <summary>True for an object that exists and was not destroyed (what <c>if (obj)</c> tests); after it
    /// the compiler knows the reference is not null, so no <c>!</c> is needed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? o) => EngineObject.IsAlive(o);
}
