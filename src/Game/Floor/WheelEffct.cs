using WheelWorks.Engine;

/// <summary>The short burst shown on a slot whose wheel was just bought; back to the pool after 2 s.</summary>
public sealed class WheelEffct : Component, IPoolable
{
    public Node? effectPrefab;
    public bool isCountTime;
    public float timeSecondNum;

    public void Initialize(Node parentTransform)
    {
        if (node.parent != parentTransform) node.SetParent(parentTransform);
        node.anchoredPosition = Vector2.Zero;
        effectPrefab?.SetActive(true);
        timeSecondNum = 0;
        isCountTime = true;
    }

    protected override void Update()
    {
        if (!isCountTime) return;
        timeSecondNum += FrameDeltaTime(false);
        if (timeSecondNum < 2f) return;
        effectPrefab?.SetActive(false);
        isCountTime = false;
        Pool.Put(node);
    }

    public void OnTake() { }

    public void OnPut() => isCountTime = false;
}
