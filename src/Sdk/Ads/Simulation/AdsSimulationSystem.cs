using Engine;

namespace Sdk.Ads;

/// <summary>Steps the ad networks' timers and the presenter once a frame, also while the application
/// is paused behind a full-screen ad.</summary>
internal sealed class AdsSimulationSystem : EngineSystem, IRunsWhilePaused
{
    public override int Order => SystemOrder.Services;

    protected override void Update() => SimulatedServices.For(runtime).Ads.Tick();
}
