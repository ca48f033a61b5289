using CommonWorkFlow.SDKManager;
using WheelWorks.Engine;

/// <summary>Base of the platform supervisors: runs <see cref="init"/> when created and owns the SDK transport.</summary>
public class SDKSupervisor : Component, ISupervisorCore
{
    protected AndroidSDKMsgHandler _androidSDKMsgHandler = null!;

    /// <summary>The transport, once <see cref="DeployPlatform"/> has made it.</summary>
    public AndroidSDKMsgHandler MsgHandler => _androidSDKMsgHandler;

    protected override void Awake() => init();

    /// <summary>Keeps the supervisor's node alive across scene changes.</summary>
    public virtual void init() => DontDestroyOnLoad(node);

    public virtual void DeployPlatform() { }

    public virtual void DeployStatistical() { }

    public virtual void DeployUsefullFunc() { }
}
