using Engine;

namespace Engine.Tests.Core;

public class RunBudgetTests : EngineTest
{
    [Theory]
    [InlineData(0, 500, 0, false)]      // no budget: only the game clock or the player ends the run
    [InlineData(10, 69.9, 3, false)]    // paused behind a card, still inside the allowance
    [InlineData(10, 70, 3, true)]       // the game clock stood still for a minute past the budget
    public void A_run_whose_clock_stands_still_ends_a_minute_past_its_budget(double seconds, double real, double game, bool ends)
    {
        int before = Log.Lines.Count(l => l.Level == LogLevel.Warning);
        Assert.Equal(ends, RunBudget.RealTimeIsUp(seconds, real, game));
        Assert.Equal(ends ? 1 : 0, Log.Lines.Count(l => l.Level == LogLevel.Warning) - before);
    }
}
