using System.Diagnostics;
using System.Reflection;

namespace TollLane.Tests.Headless;

/// The built program, run as a process by the tests that need the whole program (locks, exit codes).
static class DesktopProgram
{
    public static string Dll
    {
        get
        {
            var path = typeof(DesktopProgram).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .Single(a => a.Key == "DesktopProgram").Value!;
            path = Path.GetFullPath(path);
            if (!File.Exists(path)) throw new FileNotFoundException("the program was not built next to the tests", path);
            return path;
        }
    }

    /// The program with these arguments, its output read, not started yet.
    public static ProcessStartInfo Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// Runs the program to its end (at most 60 s), with extra environment variables if given.
    public static (int code, string output, string error) Run(IDictionary<string, string>? env, params string[] args)
    {
        var start = Start(args);
        if (env != null) foreach (var (k, v) in env) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            Assert.Fail("the program did not exit within 60 s: " + string.Join(' ', args));
        }
        return (p.ExitCode, output.Result, error.Result);
    }
}
