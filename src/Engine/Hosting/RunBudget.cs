namespace Engine;

/// <summary>
/// The end of a run that was asked to quit after a number of game seconds. Game time stands still
/// while the game is paused (behind a full-screen ad card or a form waiting for the player), so a run
/// left alone behind one would never reach its budget; it also ends once real time has gone a minute
/// past the budget, with one line saying so.
/// </summary>
public static class RunBudget
{
    /// <summary>Real seconds a run may go past its game-time budget before it is ended anyway.</summary>
    public const double RealTimeGrace = 60.0;

    /// <summary>True (and logged once) when a run with a game-time budget of <paramref name="seconds"/>
    /// has spent its real-time allowance; false for runs without a budget.</summary>
    public static bool RealTimeIsUp(double seconds, double realTime, double gameTime)
    {
        if (seconds <= 0 || realTime < seconds + RealTimeGrace) return false;
        Log.Warning($"Run: ended after {realTime:0.0} s of real time with the game clock at {gameTime:0.00} s " +
                    $"of the {seconds:0.##} asked; the game stood paused (a card or form waited for the player)");
        return true;
    }
}
