
namespace Engine;

/// <summary>Marks a system that keeps running while the application is paused (the ad presenter).</summary>
public interface IRunsWhilePaused { }
