using WheelWorks.Engine;

/// <summary>Creates the persistent SDK supervisor of the game run.</summary>
public static class SdkInstaller
{
    public const string NodeName = "SDKSupervisor";

    /// <summary>
    /// Makes the root node "SDKSupervisor" (kept across scene changes) with the supervisor and its transport.
    /// Without an installed native side the desktop one is installed and driven from this node.
    /// A second call returns the existing node.
    /// </summary>
    public static Node Create()
    {
        if (SDKSupervisorDemo._ins is { node.destroyed: false } existing) return existing.node;
        var host = EngineHost.Current ?? throw new InvalidOperationException("no engine host");
        NativeSide.Current ??= new DesktopNativeSide(GameSettings.Current);
        var node = new Node(NodeName);
        if (NativeSide.Current is DesktopNativeSide desktop) node.AddComponent<DesktopNativeSideDriver>().side = desktop;
        node.AddComponent<SDKSupervisorDemo>();
        host.ActiveScene.AddRoot(node);
        return node;
    }
}
