namespace Engine;

/// <summary>
/// Something drawn over the game's canvases by the services (a banner, a medium rectangle), outside the
/// UI tree, with its own drawing: it lies above every canvas and below the service panels of
/// <see cref="OverlaySystem"/> (full-screen ads, dialogs), and a press inside its
/// <see cref="Bounds"/> belongs to it, so the game and the UI never see that finger.
/// </summary>
public abstract class ScreenOverlay
{
    /// <summary>Higher draws on top and takes the pointer first.</summary>
    public virtual int Order => 0;

    /// <summary>The window rectangle it covers now; empty when it shows nothing.</summary>
    public abstract PixelRect Bounds(int screenWidth, int screenHeight);

    /// <summary>Draws inside the frame's drawing pass (main thread).</summary>
    public abstract void Draw(IOverlayPainter painter, int screenWidth, int screenHeight);

    /// <summary>A press that began and ended inside <see cref="Bounds"/> (pixels from the top left).</summary>
    public virtual void OnTap(float x, float y) { }
}
