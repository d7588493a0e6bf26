using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Drives the UI from tests on the headless host: clicks a UI object at the centre of its rectangle
/// (press in one frame, release in the next), or presses and releases at screen points.
/// </summary>
public static class UiTestUtil
{
    private sealed class OneShot : IInputSource
    {
        private readonly bool _down;
        private readonly Vector2 _topLeft;
        private bool _done;
        public OneShot(bool down, Vector2 topLeft) { _down = down; _topLeft = topLeft; }

        public void Poll(IInputSink sink, double gameTime)
        {
            if (_done) return;
            _done = true;
            if (_down) sink.PointerDown(0, _topLeft.X, _topLeft.Y);
            else sink.PointerUp(0, _topLeft.X, _topLeft.Y);
        }
    }

    /// <summary>The centre of the object's rectangle in screen pixels (origin bottom left).</summary>
    public static Vector2 ScreenPointOf(SceneObject so)
    {
        Runtime.Current.GetSystem<UiSystem>().Layout();
        if (so.transform is RectTransform rt) return rt.ScreenCenter;
        var p = so.transform.Position;
        return new Vector2(p.X, p.Y);
    }

    public static Vector2 ScreenPointOf(Component c) => ScreenPointOf(c.sceneObject);

    /// <summary>Presses at the point (pixels, origin bottom left) and steps one frame.</summary>
    public static void Press(HeadlessHost host, Vector2 screen)
    {
        host.Runtime.Input.AddSource(new OneShot(true, ToTopLeft(host, screen)));
        host.Step();
    }

    /// <summary>Releases at the point and steps one frame.</summary>
    public static void Release(HeadlessHost host, Vector2 screen)
    {
        var tl = ToTopLeft(host, screen);
        host.Runtime.Input.AddSource(new MoveThenUp(tl));
        host.Step();
    }

    /// <summary>Press and release over the same point, one frame apart.</summary>
    public static void ClickAt(HeadlessHost host, Vector2 screen)
    {
        Press(host, screen);
        Release(host, screen);
    }

    /// <summary>Clicks the middle of a UI object.</summary>
    public static void Click(HeadlessHost host, Component target) => ClickAt(host, ScreenPointOf(target));

    public static void Click(HeadlessHost host, SceneObject target) => ClickAt(host, ScreenPointOf(target));

    private static Vector2 ToTopLeft(HeadlessHost host, Vector2 screen) =>
        new(screen.X, host.Runtime.Device.ScreenHeight - screen.Y);

    private sealed class MoveThenUp : IInputSource
    {
        private readonly Vector2 _p;
        private bool _done;
        public MoveThenUp(Vector2 p) { _p = p; }
        public void Poll(IInputSink sink, double gameTime)
        {
            if (_done) return;
            _done = true;
            sink.PointerMove(0, _p.X, _p.Y);
            sink.PointerUp(0, _p.X, _p.Y);
        }
    }
}
