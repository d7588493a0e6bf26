using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Raylib.Ui;

/// <summary>
/// Runs a small program and reads what it prints, straight through the C library (a pipe and
/// posix_spawnp), for the one question the text faces ask of fontconfig. The runtime's own process
/// class would do the same, but on this platform it brings its signal-handling thread, the socket
/// layer its pipes are built on (with a thread of its own) and their assemblies into the game for the
/// rest of the run; this asks for none of that. Linux only (the caller asks nowhere else).
/// </summary>
internal static unsafe partial class ProgramOutput
{
    private const int OCloExec = 0x80000, OWrOnly = 1, WNoHang = 1, SigKill = 9, EIntr = 4;
    private const string Libc = "libc";

    /// <summary>What <paramref name="program"/> (looked up on the PATH) prints on its standard output
    /// given <paramref name="args"/>; its error output is dropped. Waits up to
    /// <paramref name="waitMs"/> for it to end once its output is closed, then stops it.</summary>
    /// <exception cref="IOException">the program could not be started</exception>
    public static string Read(string program, IReadOnlyList<string> args, int waitMs)
    {
        int* fds = stackalloc int[2];
        if (pipe2(fds, OCloExec) != 0)
            throw new IOException($"{program} could not be started: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        int readEnd = fds[0], writeEnd = fds[1];
        var strings = new List<nint>();
        long* actions = stackalloc long[32]; // posix_spawn_file_actions_t is 80 bytes with glibc
        bool actionsMade = false;
        try
        {
            byte* file = Utf8(program, strings);
            var argv = new nint[args.Count + 2];
            argv[0] = (nint)file;
            for (int i = 0; i < args.Count; i++) argv[i + 1] = (nint)Utf8(args[i], strings);
            var vars = Environment.GetEnvironmentVariables();
            var envp = new nint[vars.Count + 1];
            int n = 0;
            foreach (System.Collections.DictionaryEntry e in vars) envp[n++] = (nint)Utf8($"{e.Key}={e.Value}", strings);

            if (posix_spawn_file_actions_init(actions) != 0) throw new IOException($"{program} could not be started");
            actionsMade = true;
            posix_spawn_file_actions_adddup2(actions, writeEnd, 1);
            posix_spawn_file_actions_addopen(actions, 2, Utf8("/dev/null", strings), OWrOnly, 0);
            int pid;
            int err;
            fixed (nint* av = argv)
            fixed (nint* ev = envp)
                err = posix_spawnp(&pid, file, actions, null, (byte**)av, (byte**)ev);
            close(writeEnd);
            writeEnd = -1;
            if (err != 0) throw new IOException($"{program} could not be started: {Marshal.GetPInvokeErrorMessage(err)}");

            var output = ReadAll(readEnd);
            Reap(pid, waitMs);
            return Encoding.UTF8.GetString(output);
        }
        finally
        {
            if (actionsMade) posix_spawn_file_actions_destroy(actions);
            if (writeEnd >= 0) close(writeEnd);
            close(readEnd);
            foreach (var s in strings) NativeMemory.Free((void*)s);
        }
    }

    private static byte[] ReadAll(int fd)
    {
        var all = new MemoryStream();
        byte* buf = stackalloc byte[4096];
        while (true)
        {
            nint got = read(fd, buf, 4096);
            if (got > 0) { all.Write(new ReadOnlySpan<byte>(buf, (int)got)); continue; }
            if (got < 0 && Marshal.GetLastPInvokeError() == EIntr) continue;
            return all.ToArray();
        }
    }

    // waits for the program to end, so it leaves no finished process behind; one that has not ended
    // in time is stopped
    private static void Reap(int pid, int waitMs)
    {
        long until = Environment.TickCount64 + waitMs;
        int status;
        while (true)
        {
            int r = waitpid(pid, &status, WNoHang);
            if (r == pid || (r < 0 && Marshal.GetLastPInvokeError() != EIntr)) return;
            if (Environment.TickCount64 >= until) break;
            Thread.Sleep(2);
        }
        kill(pid, SigKill);
        while (waitpid(pid, &status, 0) < 0 && Marshal.GetLastPInvokeError() == EIntr) { }
    }

    private static byte* Utf8(string s, List<nint> owned)
    {
        int len = Encoding.UTF8.GetByteCount(s);
        byte* p = (byte*)NativeMemory.Alloc((nuint)len + 1);
        owned.Add((nint)p);
        Encoding.UTF8.GetBytes(s, new Span<byte>(p, len));
        p[len] = 0;
        return p;
    }

    [LibraryImport(Libc, SetLastError = true)] private static partial int pipe2(int* fds, int flags);
    [LibraryImport(Libc)] private static partial int posix_spawn_file_actions_init(void* actions);
    [LibraryImport(Libc)] private static partial int posix_spawn_file_actions_adddup2(void* actions, int fd, int newFd);
    [LibraryImport(Libc)] private static partial int posix_spawn_file_actions_addopen(void* actions, int fd, byte* path, int flags, uint mode);
    [LibraryImport(Libc)] private static partial int posix_spawn_file_actions_destroy(void* actions);
    [LibraryImport(Libc)] private static partial int posix_spawnp(int* pid, byte* file, void* actions, void* attributes, byte** argv, byte** envp);
    [LibraryImport(Libc, SetLastError = true)] private static partial nint read(int fd, byte* buffer, nint count);
    [LibraryImport(Libc)] private static partial int close(int fd);
    [LibraryImport(Libc, SetLastError = true)] private static partial int waitpid(int pid, int* status, int options);
    [LibraryImport(Libc)] private static partial int kill(int pid, int signal);
}
