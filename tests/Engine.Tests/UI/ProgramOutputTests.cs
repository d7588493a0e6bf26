/*
 * Runs real programs through ProgramOutput.Read and compares the string it returns with what they
 * wrote to standard output. The calls pass a program name, its arguments and a limit on the wait,
 * and need the Linux commands sh, seq and sleep. On other systems each test returns at once, so it
 * passes there without having checked anything.
 */
using Engine.Raylib.Ui;

namespace Engine.Tests.UI;

public class ProgramOutputTests
{
    [Theory]
    // arguments reach the program as they are (spaces, a percent sign, a letter beyond ASCII)
    [InlineData(new[] { "-c", "printf '%s|%s' \"$0\" \"$1\"", "a b", "đ%s" }, "a b|đ%s")]
    // the error output is dropped, not mixed in
    [InlineData(new[] { "-c", "echo out; echo err >&2" }, "out\n")]
    // nothing printed
    [InlineData(new[] { "-c", "exit 3" }, "")]
    public void Reads_what_the_program_prints_on_its_standard_output(string[] args, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, ProgramOutput.Read("sh", args, 5000));
    }

    [Fact]
    public void Reads_output_larger_than_a_pipe_holds()
    {
        if (!OperatingSystem.IsLinux()) return;
        // These lines come to 228,894 characters, past the usual 64 KiB of a Linux pipe, so seq
        // can only finish if its output is read while it runs.
        var lines = string.Concat(Enumerable.Range(1, 40000).Select(i => i + "\n"));
        Assert.Equal(lines, ProgramOutput.Read("seq", ["1", "40000"], 5000));
    }

    [Fact]
    public void The_program_sees_the_environment_this_process_has_set()
    {
        if (!OperatingSystem.IsLinux()) return;
        Environment.SetEnvironmentVariable("PROGRAM_OUTPUT_TEST", "set here");
        // The variable belongs to the whole process, so it is cleared even when the check fails.
        try
        {
            Assert.Equal("set here", ProgramOutput.Read("sh", ["-c", "printf %s \"$PROGRAM_OUTPUT_TEST\""], 5000));
        }
        finally { Environment.SetEnvironmentVariable("PROGRAM_OUTPUT_TEST", null); }
    }

    [Fact]
    public void A_program_that_does_not_end_after_closing_its_output_is_stopped()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The shell closes its output and then turns into sleep, so the reader meets the end of
        // the output while the process lives on; the text read before the stop must still be
        // returned.
        Assert.Equal("done\n", ProgramOutput.Read("sh", ["-c", "echo done; exec >&-; exec sleep 30"], 50));
    }

    [Fact]
    public void A_program_not_found_is_an_io_error_naming_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        var ex = Assert.Throws<IOException>(() => ProgramOutput.Read("no-such-program-here", [], 5000));
        Assert.Contains("no-such-program-here", ex.Message);
    }
}
