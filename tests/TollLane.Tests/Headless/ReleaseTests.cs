/*
 * Checks that the version number and the Linux launcher entry agree with the build and the
 * packaging. The expected version is read from Directory.Build.props, and the shipped entry from
 * the packaging folder, both found by climbing from the test output folder. The installed entry is
 * made by running the program with XDG_DATA_HOME set to a temporary folder, so the user's own
 * launcher entries stay untouched.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using TollLane.Game.Core;

namespace TollLane.Tests.Headless;

/// What a release carries: the version from the build's one place, and the Linux launcher entry.
public sealed class ReleaseTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "tolllane-release " + Guid.NewGuid().ToString("N"));

    public ReleaseTests() { Directory.CreateDirectory(root); }

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    static (int code, string output, string error) Run(IDictionary<string, string>? env, params string[] args) => DesktopProgram.Run(env, args);

    /// <summary>
    /// Returns the version from the nearest Directory.Build.props above the tests, and throws if
    /// that file does not hold exactly one Version element.
    /// </summary>
    static string BuildVersion()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (File.Exists(props)) return XDocument.Load(props).Descendants("Version").Single().Value;
        }
        throw new FileNotFoundException("Directory.Build.props was not found above the tests");
    }

    [Fact]
    public void The_version_comes_from_the_build_and_version_prints_it()
    {
        Assert.Matches(new Regex(@"^\d+\.\d+\.\d+$"), GameVersion.Number);
        Assert.Equal(BuildVersion(), GameVersion.Number);
        Assert.Equal("TollLane " + GameVersion.Number, GameVersion.Text);

        var (code, output, error) = Run(null, "--version");
        Assert.True(code == 0, error);
        Assert.Equal(GameVersion.Text, output.Trim());
    }

    /// <summary>
    /// Splits at the first '=', so a value may contain more of them. Group headers and comments are
    /// skipped, and a repeated key throws.
    /// </summary>
    static Dictionary<string, string> Keys(string desktopFile) =>
        File.ReadAllLines(desktopFile).Where(l => l.Contains('=') && !l.StartsWith('#'))
            .ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);

    [Fact]
    public void The_launcher_entry_installs_into_the_xdg_folders_with_its_icon_and_removes_cleanly()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // A data folder with a space in its name.
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = root };
        var (code, _, error) = Run(env, "--install-desktop-entry");
        Assert.True(code == 0, error);

        string entry = Path.Combine(root, "applications", "tolllane.desktop");
        var keys = Keys(entry);
        Assert.Equal("TollLane", keys["Name"]);
        Assert.Equal("tolllane", keys["Icon"]);
        Assert.Contains("Game", keys["Categories"].Split(';'));
        Assert.Equal("Application", keys["Type"]);
        // Exec starts this very program: here dotnet and the program's file, in a release its executable.
        var exec = keys["Exec"].Split(' ');
        Assert.Equal("dotnet", Path.GetFileName(exec[0].Trim('"')));
        // Splitting at spaces also cuts a program path that contains them, so everything after the
        // first word is joined again before the quotes come off.
        Assert.Equal(DesktopProgram.Dll, Path.GetFullPath(string.Join(' ', exec[1..]).Trim('"')));
        string icon = Path.Combine(root, "icons", "hicolor", "256x256", "apps", "tolllane.png");
        // The first four bytes of the PNG signature, enough to tell that an image was written and
        // not an empty or text file.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(icon)[..4]);

        (code, _, error) = Run(env, "--remove-desktop-entry");
        Assert.True(code == 0, error);
        Assert.False(File.Exists(entry));
        // Counts files only, so empty folders may stay behind after the removal.
        Assert.Empty(Directory.GetFiles(root, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_shipped_launcher_entry_names_the_archives_program_and_icon()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "packaging", "linux", "tolllane.desktop");
            if (!File.Exists(file)) continue;
            var keys = Keys(file);
            // The shipped entry gives the bare program name, while the installed one holds the
            // path of the program that wrote it.
            Assert.Equal("TollLane", keys["Exec"]);
            Assert.Equal("tolllane", keys["Icon"]);
            Assert.Equal("TollLane", keys["Name"]);
            Assert.Contains("Game", keys["Categories"].Split(';'));
            return;
        }
        // Reached only when the climb has passed the root folder, so a missing entry fails instead
        // of passing unchecked.
        Assert.Fail("packaging/linux/tolllane.desktop was not found above the tests");
    }
}
