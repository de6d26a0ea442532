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
}
