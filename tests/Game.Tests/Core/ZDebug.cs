/*
 * Boots a level with two targets, presses the scope button by several routes and collects the
 * player state after each into one message. The message leaves through Assert.Fail, which prints
 * it in the test result together with the first 30 log lines.
 */
using System.Numerics;
using Engine;
using Game.Tests.Fixture;
namespace Game.Tests.Core;
public sealed class ZDebug : IDisposable
{
    private readonly GameFixture _g = new();
    public void Dispose() => _g.Dispose();
    [Fact]
    public void Dbg()
    {
        _g.StartLevel(0, new[] { TestLevels.With(new Vector2(-3, 20), new Vector2(3, 20)) });
        var btn = ShootManager.I!.btnViewFinder!;
        // Measured from the top left of the window, while sp further down keeps the UI's own y, so
        // the two differ by a vertical flip.
        var p = _g.WindowPoint(btn);
        var msg = $"state {_g.State} btn {btn.ActiveInHierarchy} at {p} player {Player.I} scr {_g.ScreenW}x{_g.ScreenH}";
        Engine.UI.UiTestUtil.Click(_g.Host, btn);
        _g.Step(0.5);
        msg += $" viaUtil1 {_g.Player.curState}";
        Tutorial.I!.ShowTUT1(false);
        Engine.UI.UiTestUtil.Click(_g.Host, btn);
        var ups = Runtime.Current.GetSystem<Engine.UI.UiSystem>();
        var sp = Engine.UI.UiTestUtil.ScreenPointOf(btn);
        var hitg = ups.Raycast(sp);
        msg += $" sp {sp} hit {hitg?.sceneObject.name} parent {hitg?.sceneObject.Parent?.name} handler {(hitg is null ? null : Engine.UI.UiSystem.HandlerOf(hitg.sceneObject))}";
        msg += " top=" + string.Join(",", Runtime.Current.FindAll<Engine.UI.Graphic>().Where(g => g.raycastTarget && g.isActiveAndEnabled).Select(g => g.sceneObject.name));
        msg += $" viaUtil {_g.Player.curState}";
        // Calls the handler without a click, which tells a press that never arrived from a handler
        // that did nothing.
        ShootManager.I!.OnHandleBtnViewFinder();
        msg += $" after {_g.Player.curState} gm {_g.State}";
        msg += string.Join("\n", Log.Lines.Select(l => l.Text).Take(30));
        Assert.Fail(msg);
    }
}
