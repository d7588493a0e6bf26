using Engine.Raylib.Audio;
using Engine.Raylib.Overlay;
using Engine.Raylib.Ui;
using Engine.Raylib.World;

namespace Engine.Raylib;

/// <summary>
/// The layers the window shows and the order they are drawn in, bottom to top: the 3D world, the UI
/// canvases, the particles drawn over the screen, the services' screen overlays (bottom banners, the
/// medium rectangle), the service panels above everything (full-screen
/// ads, the consent form), then the sound (drawn last, it only mixes). Each
/// layer's <see cref="IRaylibLayer.Order"/> is its place in this table.
/// </summary>
public static class RaylibLayers
{
    public const int World = 0;
    public const int Ui = 100;
    public const int ScreenParticles = 150;
    public const int ScreenOverlays = 500;
    public const int Overlay = 1000;
    public const int Audio = 2000;

    /// <summary>A fresh set of every layer, in drawing order.</summary>
    public static List<IRaylibLayer> Create()
    {
        NativeHeap.KeepCompact(); // before the text faces start drawing
        return [new WorldLayer(), new UiLayer(), new ScreenParticlesLayer(), new ScreenOverlayLayer(), new OverlayLayer(), new RaylibAudio()];
    }
}
