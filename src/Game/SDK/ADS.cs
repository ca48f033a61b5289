/*
 * Relays rewarded-video requests to the SDK supervisor and keeps ad-paid components informed of
 * whether a video is available. Awake publishes the component as Instance, then Start launches
 * Poll, which reads hasVideoAD and hands it to Push each round. Push reads the public receiver
 * fields and list_adunlock anew, so a receiver set or removed there counts from the next round.
 */
using WheelWorks.Game;
using CommonWorkFlow;
using WheelWorks.Engine;

/// <summary>An ad-paid component: told once a second whether a rewarded video can be shown.</summary>
public interface IHasAD
{
    bool HasAD { set; }
}

/// <summary>
/// The game's entry point for rewarded videos: forwards requests to the supervisor and, once a second of game
/// time, pushes the video availability to every ad-paid component.
/// </summary>
public sealed class ADS : Component
{
    internal sealed class State
    {
        public ADS? Instance;
    }

    private static State S => GameContext.Current.Part<State>();

    public static ADS? Instance { get => S.Instance; private set => S.Instance = value; }
    public readonly object wait = Wait.Seconds(1f);

    public IHasAD? offline;
    public IHasAD? doubleBuff;
    public IHasAD? levelupPanel;
    public IHasAD? randombuff;
    public IHasAD? randomevent;
    public IHasAD? lineUpgradePanel;
    public readonly List<IHasAD> list_adunlock = new();

    /// <summary>
    /// False while no supervisor exists, so Poll then switches the receivers off.
    /// </summary>
    public bool hasVideoAD => SDKSupervisorDemo._ins?.HasVideoADS ?? false;

    public static bool ADSPlaying => SDKSupervisorDemo._ins?.ADSPlaying ?? false;

    protected override void Awake() => Instance = this;

    protected override void Start() => StartRoutine(Poll());

    public void ShowVideoAD(int place, Callback callback)
    {
        Log.Error("显示视频广告的地方" + place);
        var supervisor = SDKSupervisorDemo._ins;
        // Without a supervisor the request ends here and the callback is not invoked.
        if (supervisor == null)
        {
            Log.Warning($"Video for place {place} not requested: there is no SDK supervisor");
            return;
        }
        supervisor.ShowADS(2, place, callback);
    }

    private IEnumerator<object> Poll()
    {
        while (true)
        {
            // Pushing before the wait gives receivers a value in the first round.
            Push(hasVideoAD);
            yield return wait;
        }
    }

    private void Push(bool available)
    {
        foreach (var receiver in new[] { offline, levelupPanel, doubleBuff, randombuff, randomevent, lineUpgradePanel })
            if (IsAlive(receiver)) receiver!.HasAD = available;
        // Loops over a copy, because a HasAD setter that changed the list during enumeration would
        // make the loop throw.
        foreach (var badge in list_adunlock.ToArray())
            if (IsAlive(badge)) badge.HasAD = available;
    }

    /// <summary>
    /// A receiver that is a Component also needs a node that is not destroyed; for other kinds,
    /// being non-null is enough.
    /// </summary>
    private static bool IsAlive(IHasAD? receiver) =>
        receiver != null && (receiver is not Component c || c.node is { destroyed: false });

    protected override void OnDestroy()
    {
        // Clears Instance only if it still points here, so a newer ADS that has replaced this one
        // stays registered.
        if (Instance == this) Instance = null;
    }

}
