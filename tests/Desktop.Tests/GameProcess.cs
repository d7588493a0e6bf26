/*
 * Starts the game's dll under dotnet, waits at most 120 seconds and returns the exit code with
 * both output streams cut into lines.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs the built game with a command line and collects what it printed.</summary>
public sealed record GameRun(int ExitCode, string[] Out, string[] Err)
{
    public static GameRun Start(string[] args, IReadOnlyDictionary<string, string?>? env = null)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "SniperGame.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        // ArgumentList does the quoting, so an empty argument or one with spaces arrives as a
        // single argument.
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            // A null value removes an inherited variable, which differs from setting it to an
            // empty one.
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both reads start before the wait; a child that filled an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit: " + string.Join(' ', args));
        }
        return new GameRun(p.ExitCode, Lines(stdout.Result), Lines(stderr.Result));
    }

    /// <summary>
    /// Trimming also drops indentation, so callers can test how a line starts.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public IEnumerable<string> All => Out.Concat(Err);
}
