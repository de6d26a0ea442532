using System.Reflection;

namespace TollLane.Game.Core;

/// The game's version as the build stamped it (Version in Directory.Build.props).
public static class GameVersion
{
    public static readonly string Number = Read(typeof(GameVersion).Assembly);

    /// "TollLane 1.2.3": what --version prints and the options show.
    public static string Text => "TollLane " + Number;

    static string Read(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? assembly.GetName().Version?.ToString(3)
        ?? "unknown";
}
