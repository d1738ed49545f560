using System.Reflection;
using System.Runtime.InteropServices;

namespace Lanternfield.Engine;

/// <summary>The game's version, stamped into every assembly from the one number in Directory.Build.props.</summary>
public static class BuildInfo
{
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(BuildInfo).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>"Lanternfield 1.0.0": the first line of logs and crash files.</summary>
    public static string Title => "Lanternfield " + Version;

    /// <summary>The operating system and processor, for reports.</summary>
    public static string Platform =>
        $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}";
}
