using WheelWorks.Engine;

/// <summary>Creates the persistent SDK supervisor of the game run.</summary>
public static class SdkInstaller
{
    public const string NodeName = "SDKSupervisor";

    /// <summary>The supervisor as a template; the loading screen creates it before the game scene.</summary>
    public static readonly Prefab Template = new(NodeName, Populate);

    /// <summary>
    /// Makes the root node "SDKSupervisor" (kept across scene changes) with the supervisor and its transport.
    /// A second call returns the existing node.
    /// </summary>
    public static Node Create()
    {
        if (SDKSupervisorDemo._ins is { node.destroyed: false } existing) return existing.node;
        var host = EngineHost.Current ?? throw new InvalidOperationException("no engine host");
        return host.Instantiate(Template);
    }

    /// <summary>
    /// Adds the supervisor to <paramref name="node"/>. Without an installed native side the desktop one is
    /// installed and driven from this node.
    /// </summary>
    private static void Populate(Node node)
    {
        NativeSide.Current ??= new DesktopNativeSide(GameSettings.Current);
        if (NativeSide.Current is DesktopNativeSide desktop) node.AddComponent<DesktopNativeSideDriver>().side = desktop;
        node.AddComponent<SDKSupervisorDemo>();
    }
}
