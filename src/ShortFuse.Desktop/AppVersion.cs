using System.Reflection;
using System.Runtime.InteropServices;

namespace ShortFuse.Desktop;

/// <summary>The program's version: publish.sh stamps it from git; builds from a clone say "0.0.0-dev".</summary>
internal static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0-dev";

    /// <summary>What --version prints and the log starts with, e.g. "Short Fuse 1.2.0 (linux-x64, .NET 10.0.1)".</summary>
    public static string Banner => $"Short Fuse {Text} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";
}
