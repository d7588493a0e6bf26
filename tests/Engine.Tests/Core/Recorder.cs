/*
 * Appends one entry per lifecycle hook, as tag.hook, to a static list, so a test can assert the
 * order of hooks across several objects.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Shared by all recorders and not cleared here, so entries pile up until other code empties
    /// it.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string tag = "r";

    protected internal override void OnCreate() => Journal.Add(tag + ".create");
    protected internal override void OnEnabled() => Journal.Add(tag + ".enable");
    protected internal override void OnDisabled() => Journal.Add(tag + ".disable");
    protected internal override void OnStart() => Journal.Add(tag + ".start");
    protected internal override void OnUpdate() => Journal.Add(tag + ".update");
    protected internal override void OnLateUpdate() => Journal.Add(tag + ".late");
    protected internal override void OnDestroyed() => Journal.Add(tag + ".destroy");
}

/// <summary>Replaces the base creation hook without calling it.</summary>
public sealed class ReplacingRecorder : Recorder
{
    /// <summary>
    /// The journal gets own-create in place of create, while the inherited hooks log as before.
    /// </summary>
    protected internal override void OnCreate() => Journal.Add(tag + ".own-create");
}
