using System.Numerics;

namespace Engine.Tests.World;

/// <summary>What a normal may become once packed into bytes: along an axis exactly the same, otherwise
/// the same direction to within a tenth of a degree.</summary>
internal static class NormalAssert
{
    public static void Close(Vector3 expected, Vector3 packed)
    {
        var e = Vector3.Normalize(expected);
        if ((e.X == 0f ? 1 : 0) + (e.Y == 0f ? 1 : 0) + (e.Z == 0f ? 1 : 0) == 2)
        {
            Assert.Equal(e, packed);
            return;
        }
        float cos = Vector3.Dot(e, Vector3.Normalize(packed));
        Assert.True(cos > MathF.Cos(0.1f * MathF.PI / 180f), $"{expected} packed as {packed}");
    }
}
