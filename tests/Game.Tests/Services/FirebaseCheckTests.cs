/*
 * Checks the loop in FirebaseManager that asks for the dependency status until it is available or
 * the allowed number of checks is used up. StartWith queues the answers, stepping the fixture lets
 * the loop run, and the results are read from log lines and from the simulation's count of started
 * checks. A successful check logs the ready line and starts the remote configuration.
 */
using BaseService;
using Engine;
using Sdk.Firebase;

namespace Game.Tests.Services;

public sealed class FirebaseCheckTests
{
    private const string NotResolved = "ZeltoFirebase Could not resolve all Firebase dependencies: ";
    private const string Ready = "ZeltoFirebase is ready!";
    private const string RemoteStart = "ZeltoRemoteCF RemoteConfig Initializing!";

    /// <summary>Starts the services, then replaces the shipped profile's checks with these.</summary>
    private void StartWith(ServicesFixture f, params DependencyCheck[] checks)
    {
        f.StartServices();
        // The queue is replaced after the services start but before any frame, because the first
        // frame already takes an answer from it. Once the queue is empty, DefaultCheck answers.
        f.Sim.Firebase.Checks.Clear();
        foreach (var c in checks) f.Sim.Firebase.Checks.Enqueue(c);
    }

    private static DependencyCheck Missing => new(DependencyStatus.UnavailableMissingDependency);

    [Fact]
    public void First_check_succeeds_and_the_loop_ends_at_its_next_turn()
    {
        using var f = new ServicesFixture();
        f.StartServices();
        // Five seconds would leave room for several more checks at one per second, so a count of
        // one shows that the loop has stopped.
        f.Step(5);

        Assert.Equal(1, ServicesFixture.Count(Ready));
        Assert.Equal(1, ServicesFixture.Count(RemoteStart));
        Assert.Equal(1, f.Sim.Firebase.ChecksStarted);
        Assert.True(FirebaseManager.instance!.isInitialized);
        Assert.Equal(DependencyStatus.Available, FirebaseManager.instance.LastStatus);
    }

    [Fact]
    public void Fifth_check_succeeds_after_four_info_lines()
    {
        using var f = new ServicesFixture();
        StartWith(f, Missing, Missing, new(DependencyStatus.UnavailableUpdating), Missing, new(DependencyStatus.Available));
        f.Host.Step(); // the first frame starts the loop
        double firstFrame = f.Runtime.GameTime;

        Assert.True(f.Host.StepUntil(() => ServicesFixture.Count(RemoteStart) > 0, 600));
        // The checks run at 0, 1, 2, 3 and 4 s after the first frame, and the fifth succeeds at
        // once, hence 4 s plus a small margin for whole frames.
        Assert.InRange(f.Runtime.GameTime - firstFrame, 4.0, 4.1);

        var failures = ServicesFixture.Lines(NotResolved);
        Assert.Equal(4, failures.Length);
        // Index 2 is the third check, the only one with a different status, which shows that the
        // line carries each check's own result.
        Assert.Equal(NotResolved + "UnavailableUpdating", failures[2]);
        Assert.All(Log.Lines.Where(l => l.Text.StartsWith(NotResolved)), l => Assert.Equal(LogLevel.Info, l.Level));
        f.Step(3);
        Assert.Equal(5, f.Sim.Firebase.ChecksStarted);
        Assert.Equal(1, ServicesFixture.Count(Ready));
    }

    [Fact]
    public void Overlapping_checks_both_run_their_handler()
    {
        using var f = new ServicesFixture();
        // the first answers after 3 s; the second, started at 1 s, answers at once
        StartWith(f, new(DependencyStatus.Available, 3f), new(DependencyStatus.Available));
        f.Step(5);

        // The second check succeeds at 1 s and ends the loop, but the first is still pending and
        // answers at 3 s. Its handler is not cancelled, so both lines appear twice.
        Assert.Equal(2, ServicesFixture.Count(Ready));
        Assert.Equal(2, ServicesFixture.Count(RemoteStart));
        Assert.Equal(2, f.Sim.Firebase.ChecksStarted);
    }

    /// <summary>
    /// Each check uses up one unit of maxTime whatever callRate is, so the count is maxTime rounded
    /// up: 60 gives 60 checks even at half-second waits, and 60.5 allows one more, 61.
    /// </summary>
    [Theory]
    [InlineData(1f, 60f, 60)]
    [InlineData(0.5f, 60f, 60)]
    [InlineData(0.5f, 60.5f, 61)]
    public void Checks_stop_at_max_time_whatever_the_rate(float callRate, float maxTime, int expected)
    {
        using var f = new ServicesFixture();
        StartWith(f);
        f.Sim.Firebase.DefaultCheck = Missing;
        var fm = FirebaseManager.instance!;
        fm.callRate = callRate;
        fm.maxTime = maxTime;
        // The run lasts the number of turns times the wait between them, plus ten seconds in which
        // an extra check would show; for 60 at 0.5 that is 40 s.
        f.Step(maxTime * callRate + 10);

        Assert.Equal(expected, f.Sim.Firebase.ChecksStarted);
        Assert.Equal(expected, ServicesFixture.Lines(NotResolved).Length);
        Assert.Equal(0, ServicesFixture.Count(RemoteStart));
        // The flag stays off because no check succeeded.
        Assert.False(Crashlytics.ReportUncaughtExceptionsAsFatal);
    }

    [Fact]
    public void A_second_manager_removes_its_object_and_checks_nothing()
    {
        using var f = new ServicesFixture();
        f.StartServices();
        var first = FirebaseManager.instance!;
        var late = new Template("Late", () =>
        {
            var so = new SceneObject("Late");
            so.AddComponent<FirebaseManager>();
            return so;
        }).Instantiate();
        f.Step(3);

        Assert.True(late.IsDestroyed);
        Assert.Same(first, FirebaseManager.instance);
        // The count covers both managers, so one check means the late one never began its own
        // loop.
        Assert.Equal(1, f.Sim.Firebase.ChecksStarted);
    }
}
