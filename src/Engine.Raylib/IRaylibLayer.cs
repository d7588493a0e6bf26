using Engine;

namespace Engine.Raylib;

/// <summary>
/// One layer of what the window shows, drawn in <see cref="Order"/> (lowest first) inside the frame's
/// drawing pass; the backend's own layers and their order are listed in <see cref="RaylibLayers"/>.
/// Only the window host's thread may call raylib; layers are loaded after the window opened.
/// </summary>
public interface IRaylibLayer
{
    int Order { get; }
    /// <summary>After the window opened: load GPU resources.</summary>
    void Load(Runtime runtime);
    /// <summary>Inside BeginDrawing/EndDrawing; width and height are the window's pixels.</summary>
    void Draw(Runtime runtime, int width, int height);
    /// <summary>Before the window closes.</summary>
    void Unload();
}
