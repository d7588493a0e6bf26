using Engine;
using Engine.Raylib;
using Engine.UI;
using Sdk;

namespace Screenshots;

/// <summary>
/// Wins the level as soon as an interstitial is loaded, taps Next on the win popup and photographs the
/// ad card: <c>ad</c> during its countdown, <c>adclose</c> with its close button, <c>adback</c> after
/// tapping close, when play has resumed. The ad pauses game time, so the end is counted in frames.
/// </summary>
internal sealed class AdPilot(string shot, WindowOptions options) : IInputSource
{
    private enum Step { Wait, Won, TapNext, Card, Close, Done }

    private Step _step;
    private double _since;
    private (float x, float y) _tap;

    public void Poll(IInputSink sink, double t)
    {
        var rt = Runtime.Current;
        var gm = GameManager.I;
        var presenter = SimulatedServices.Current.Ads.Presenter;
        double now = rt.RealTime;
        switch (_step)
        {
            case Step.Wait:
                if (gm is null || gm.curState != StateGame.PLAYING || t < 3 || !AdsManager.IsInterLoadedSuccess()) return;
                foreach (var enemy in LevelManager.I!.curLevel!.listMission.ToArray()) enemy.Die();
                Next(Step.Won, now);
                break;
            case Step.Won:
            {
                var next = PopupController.I!.popupWin.btnNext;
                if (!next.sceneObject.ActiveInHierarchy || !next.interactable || now - _since < 1.0) return;
                var p = UiTestUtil.ScreenPointOf(next);
                _tap = (p.X, rt.Device.ScreenHeight - p.Y);
                sink.PointerDown(0, _tap.x, _tap.y);
                Next(Step.TapNext, now);
                break;
            }
            case Step.TapNext:
                sink.PointerUp(0, _tap.x, _tap.y);
                Next(Step.Card, now);
                break;
            case Step.Card:
                if (presenter.Current is null) return;
                if (shot == "ad" && now - _since > 1.2) End(rt, 1);
                if (shot != "ad" && presenter.CloseButtonPoint() is { } c)
                {
                    if (shot == "adclose") { End(rt, 10); return; }
                    _tap = c;
                    sink.PointerDown(0, c.x, c.y);
                    Next(Step.Close, now);
                }
                break;
            case Step.Close:
                sink.PointerUp(0, _tap.x, _tap.y);
                End(rt, 300);
                break;
        }
    }

    private void Next(Step s, double now)
    {
        _step = s;
        _since = now;
    }

    private void End(Runtime rt, int frames)
    {
        _step = Step.Done;
        options.Seconds = 0;
        options.Frames = rt.FrameCount + frames;
    }
}
