using System.Collections;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// Drops parachute crates at growing intervals of game time (so the speed buff brings them sooner), once the
/// tutorial is finished: 45 s before the first, then 75, 105 and 115 s with the defaults.
/// </summary>
public sealed class RandomEvent : ZebBehavior
{
    public Node? canvas;
    public Prefab? Parachute;
    public RandomEventPanel? panel;
    public float range = 300f;
    public float startTime = 45f;
    public float intervalTime = 30f;
    public float maxTime = 70f;
    public int count;

    /// <summary>The vertical anchored position crates start at, above the top of the view.</summary>
    public const float SpawnHeight = 1100f;

    protected override void Start() => StartRoutine(Schedule());

    /// <summary>Game-time seconds before the next crate.</summary>
    public float NextWait() => startTime + Math.Clamp(intervalTime * count, 0f, maxTime);

    private IEnumerator Schedule()
    {
        while (true)
        {
            yield return Wait.Seconds(NextWait());
            var guide = GameController.GetGuideType();
            if (guide != GuideType.NotGuide && guide != GuideType.UnKonw) Spawn();
        }
    }

    /// <summary>A crate at a random place of the band above the top edge, behind the other children of <see cref="canvas"/>.</summary>
    public Parachute? Spawn()
    {
        if (Parachute == null || canvas == null)
        {
            Log.Warning("RandomEvent: no crate template or parent");
            return null;
        }
        var crate = Instantiate(Parachute, canvas);
        crate.SetAsFirstSibling();
        crate.anchoredPosition = new Vector2(GameRandom.Range(-range, range), SpawnHeight);
        var parachute = crate.GetComponent<Parachute>();
        if (panel != null) parachute?.Initialize(panel);
        count++;
        SDKSupervisorDemo.NewDesignEvent("RandomEvent_Appear");
        return parachute;
    }
}
