using System.Reflection;

/// <summary>The game's version, as the build stamps it on the assembly (set once, in Directory.Build.props).</summary>
public static class BuildInfo
{
    /// <summary>The version without the build's source-revision suffix, e.g. "1.0.0".</summary>
    public static readonly string Version = Read();

    private static string Read()
    {
        var text = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(BuildInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = text.IndexOf('+');
        return plus < 0 ? text : text[..plus];
    }
}
