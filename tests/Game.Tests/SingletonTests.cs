/*
 * Checks which instance Manager.I returns and which objects live on when duplicates, marked
 * instances and scene changes meet. Spawn builds an object with a Manager through a Template, and
 * ChangeScene replaces scene A with the empty scene B. The slot behind Manager.I is static, but a
 * new HeadlessHost starts with it empty, and xunit creates this class anew for each test, so no
 * test sees an instance left by another.
 */
using Engine;

namespace Game.Tests;

public sealed class SingletonTests : IDisposable
{
    private sealed class Manager : Singleton<Manager>
    {
        /// <summary>
        /// Counts the runs of the registration hook; 0 shows that an instance was skipped as a
        /// duplicate or had been found before its own creation.
        /// </summary>
        public int registered;
        protected override void OnRegisterInstance() => registered++;
    }

    /// <summary>
    /// Does nothing itself; its destruction shows that a duplicate takes its whole object with it
    /// and not just its Manager.
    /// </summary>
    private sealed class Bystander : Behaviour { }

    /// <summary>Reads the manager's accessor in its own creation hook, before the manager on the
    /// same object has been created.</summary>
    private sealed class EarlyReader : Behaviour
    {
        public Manager? seen;
        protected override void OnCreate() => seen = Manager.I;
    }

    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Scene A is loaded first so that spawned objects have a scene they can be removed with.
    /// </summary>
    public SingletonTests()
    {
        _host.Runtime.Scenes.AddToBuild("A", _ => { });
        _host.Runtime.Scenes.AddToBuild("B", _ => { });
        _host.Runtime.Scenes.Load("A");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Extra components come as factories, so each instantiation of the template gets new ones.
    /// </summary>
    private static SceneObject Spawn(string name, bool marked = false, SceneObject? parent = null, params Func<Component>[] extra)
    {
        var t = new Template(name, () =>
        {
            var so = new SceneObject(name);
            // Extras go on before the Manager, so their creation hooks run first; EarlyReader
            // depends on this order.
            foreach (var c in extra) so.AddComponent(c());
            // The mark is set before the component is added, because the choice of who takes the
            // slot is made when the Manager is created.
            so.AddComponent(new Manager { IsNeedDestroy = marked });
            return so;
        });
        return t.Instantiate(parent);
    }

    /// <summary>
    /// A non-additive load drops the old scene's objects. The step lets the change finish, so that
    /// IsDestroyed can be read right after the call.
    /// </summary>
    private void ChangeScene()
    {
        _host.Runtime.Scenes.Load("B", additive: false);
        _host.Step();
    }

    [Fact]
    public void First_instance_keeps_the_slot_and_a_duplicate_removes_its_whole_object()
    {
        var first = Spawn("First");
        var second = Spawn("Second", extra: () => new Bystander());
        // Fetched before the step, while the duplicate's object can still be asked for its
        // components.
        var bystander = second.GetComponent<Bystander>();
        _host.Step();

        Assert.Same(first.GetComponent<Manager>(), Manager.I);
        Assert.Equal(1, first.GetComponent<Manager>()!.registered);
        // The component may be gone by now; a missing one counts as not registered.
        Assert.Equal(0, second.GetComponent<Manager>()?.registered ?? 0);
        Assert.True(second.IsDestroyed);
        Assert.True(bystander!.IsDestroyed);

        ChangeScene();
        // An unmarked instance on a root object outlives its scene.
        Assert.False(first.IsDestroyed);
        Assert.Same(first.GetComponent<Manager>(), Manager.I);
    }

    [Fact]
    public void Marked_instance_takes_the_slot_and_leaves_with_its_scene()
    {
        var unmarked = Spawn("Unmarked").GetComponent<Manager>()!;
        var marked = Spawn("Marked", marked: true).GetComponent<Manager>()!;
        _host.Step();

        // Unlike an unmarked duplicate, a marked instance leaves the other object alone and only
        // takes over the slot.
        Assert.False(unmarked.IsDestroyed);
        Assert.Same(marked, Manager.I);
        Assert.Equal(1, marked.registered);

        ChangeScene();
        Assert.True(marked.IsDestroyed);
        // the marked one emptied the slot; the search finds the survivor again
        Assert.Same(unmarked, Manager.I);
    }

    [Fact]
    public void Destroying_a_marked_instance_outside_the_slot_still_empties_it()
    {
        var marked = Spawn("Marked", marked: true).GetComponent<Manager>()!;
        var later = Spawn("LaterMarked", marked: true).GetComponent<Manager>()!;
        // A second marked instance takes the slot from the first, which stays alive outside it.
        Assert.Same(later, Manager.I);

        EngineObject.Destroy(marked.sceneObject);
        _host.Step();
        // the slot was emptied by the marked instance that was not in it; the search refills it
        Assert.Same(later, Manager.I);
    }

    [Fact]
    public void Instance_found_before_its_creation_is_left_alone()
    {
        var so = Spawn("Early", extra: () => new EarlyReader());
        var manager = so.GetComponent<Manager>()!;

        // The read in EarlyReader found the Manager by searching, before the Manager's own
        // creation hook had run.
        Assert.Same(manager, so.GetComponent<EarlyReader>()!.seen);
        // By the time it was created it was already the known instance, so registration was
        // skipped, and with it the step that lets an instance outlive its scene.
        Assert.Equal(0, manager.registered);
        ChangeScene();
        Assert.True(manager.IsDestroyed); // never marked to survive the scene change
    }

    [Fact]
    public void Registered_instance_on_a_child_stays_with_its_scene()
    {
        var parent = new Template("Parent", () => new SceneObject("Parent")).Instantiate();
        var child = Spawn("Child", parent: parent).GetComponent<Manager>()!;
        Assert.Same(child, Manager.I);
        // Registration does run for a child, so its removal below comes from its place under a
        // parent, unlike the root object in the first test.
        Assert.Equal(1, child.registered);

        ChangeScene();
        Assert.True(child.IsDestroyed);
        Assert.Null(Manager.I);
    }

    [Fact]
    public void Empty_slot_searches_on_every_read_and_never_creates()
    {
        Assert.Null(Manager.I);
        Assert.False(Manager.InstanceIsValid());

        var inactive = new Template("Off", () =>
        {
            var so = new SceneObject("Off");
            // Switched off before the Manager is added, so the component is not created as part of
            // an active object and can't take the slot.
            so.SetActive(false);
            so.AddComponent(new Manager());
            return so;
        }).Instantiate();
        Assert.Null(Manager.I); // inactive objects are not found

        inactive.SetActive(true);
        // The earlier null was not remembered: this read searches again and finds the object, now
        // active.
        Assert.Same(inactive.GetComponent<Manager>(), Manager.I);
    }

    [Fact]
    public void A_new_game_starts_with_an_empty_slot()
    {
        // The old instance is not destroyed here, so the null below comes from the new host
        // clearing the slot.
        Assert.NotNull(Spawn("Old").GetComponent<Manager>());
        using var next = new HeadlessHost();
        Assert.Null(Manager.I);
    }

    [Fact]
    public void Default_tag_and_timed_helpers()
    {
        var manager = Spawn("A").GetComponent<Manager>()!;
        // The tag is the object's name and the type's name, each followed by an underscore.
        Assert.Equal("A_Manager_", manager.GetDefaultTag());

        int frameEnd = 0, waited = 0;
        bool ready = false;
        manager.DoWhenFrameEnd(() => frameEnd++);
        manager.WaitUtil(() => ready, () => waited++);
        // Neither helper calls back at once; both wait for the game to step.
        Assert.Equal(0, frameEnd);
        _host.StepFrames(2);
        Assert.Equal(1, frameEnd);
        Assert.Equal(0, waited);
        ready = true;
        // The condition stays true for three frames, yet the callback runs once: the wait ends at
        // its first success.
        _host.StepFrames(3);
        Assert.Equal(1, waited);

        // both helpers stop with their owner's object
        ready = false;
        manager.WaitUtil(() => ready, () => waited++);
        // Switched off while the wait is pending; the condition then turns true, but the count
        // stays at 1.
        manager.sceneObject.SetActive(false);
        ready = true;
        _host.StepFrames(2);
        Assert.Equal(1, waited);
    }
}
