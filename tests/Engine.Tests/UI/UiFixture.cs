/*
 * Sets up a headless host with one canvas and offers helpers to put boxes and buttons on it. The
 * host is created by its initializer, before the constructor body makes the canvas and runs one
 * step. Tests add their objects under Root and step Host again to bring them into play; disposing
 * the fixture disposes the host.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless game with one live canvas (window 540 × 960, so half a reference unit per pixel).</summary>
public sealed class UiFixture : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public SceneObject Root { get; }
    public Canvas Canvas { get; }

    public UiFixture(int sortingOrder = 0)
    {
        Root = MakeCanvas("Canvas", sortingOrder, out var canvas);
        Canvas = canvas;
        Host.Step();
    }

    public SceneObject MakeCanvas(string name, int sortingOrder, out Canvas canvas)
    {
        var so = new SceneObject(name, new RectTransform());
        canvas = so.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // The factory returns the object built above, so the caller gets the live object and not a
        // copy.
        new Template(name, () => so).Instantiate();
        return so;
    }

    /// <summary>A child with a rectangle placed at the parent's centre.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var so = new SceneObject(name, new RectTransform(), parent);
        ((RectTransform)so.transform).Place(new Vector2(0.5f, 0.5f), pos, size);
        return so;
    }

    public static (Button button, Image image) MakeButton(SceneObject parent, string name, Vector2 pos, Vector2? size = null)
    {
        // Sizes are in reference units: the default button covers 100 by 50 pixels.
        var so = Box(parent, name, pos, size ?? new Vector2(200, 100));
        var image = so.AddComponent<Image>();
        var button = so.AddComponent<Button>();
        return (button, image);
    }

    public void Dispose() => Host.Dispose();
}
