using System.Collections;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The first screen: shows a random wheel, creates the templates that must exist before the game scene
/// (one per frame), then loads "Main" in the background.
/// </summary>
[Singleton]
public sealed class LoadingScreen : ZebBehavior
{
    public SceneLoadOperation? operation;
    public Image? wheel;
    public List<Sprite> wheels = new();
    public List<Prefab> pool = new();
    private int value;

    public int Value
    {
        get => value;
        private set => this.value = value;
    }

    protected override void Start()
    {
        if (wheel != null && wheels.Count > 0) wheel.sprite = wheels[PresentationRandom.Range(0, wheels.Count)];
        StartRoutine(Prepare());
    }

    private IEnumerator Prepare()
    {
        yield return null;
        if (pool.Count > 0)
        {
            var share = 71 / pool.Count;
            foreach (var template in pool)
            {
                yield return null;
                Instantiate(template);
                Value += share;
            }
        }
        // A template count whose shares never pass 60 (none, or 12) would leave the game on this
        // screen for good; a frame after everything is created the load starts regardless.
        yield return null;
        if (operation == null) StartLoad();
    }

    protected override void Update()
    {
        if (operation == null && Value > 60) StartLoad();
    }

    private void StartLoad()
    {
        Value += 29;
        operation = SceneLoader.LoadAsync("Main");
        operation.completed += _ => Value += 30;
    }
}
