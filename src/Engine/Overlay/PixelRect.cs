namespace Engine;

/// <summary>A rectangle of window pixels, origin at the top left (as the window draws).</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public static readonly PixelRect Empty = default;
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(float x, float y) => !IsEmpty && x >= X && x < Right && y >= Y && y < Bottom;
}
