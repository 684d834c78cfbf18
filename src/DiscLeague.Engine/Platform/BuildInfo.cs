using System.Reflection;

namespace DiscLeague.Engine;

/// <summary>Which build this is, for bug reports: the version and the commit it was built from.</summary>
public static class BuildInfo
{
    /// <summary>"1.0.0+0123456789ab": the version, then the commit when the build knew it.</summary>
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
