using Engine;

namespace Game.Tests.Fixture;

/// <summary>A finger the tests move by hand: events queued now reach the game at the next frame.
/// Positions are window pixels from the top left, as the window reports them.</summary>
public sealed class FingerInput : IInputSource
{
    private readonly Queue<Action<IInputSink>> _events = new();

    public void Down(float x, float y, int finger = 0) => _events.Enqueue(s => s.PointerDown(finger, x, y));
    public void Move(float x, float y, int finger = 0) => _events.Enqueue(s => s.PointerMove(finger, x, y));
    public void Up(float x, float y, int finger = 0) => _events.Enqueue(s => s.PointerUp(finger, x, y));

    public void Poll(IInputSink sink, double gameTime)
    {
        while (_events.Count > 0) _events.Dequeue()(sink);
    }
}
