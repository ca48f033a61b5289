using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// A pack of goods on the delivery conveyor: tossed onto the belt by the warehouse, it rides towards the
/// delivery point and, when it passes it, pays its value times the boosts in force at that moment, once.
/// It listens to <see cref="UniEventType.OnRandomBuffValueOn"/>, <see cref="UniEventType.DeliverySpeedup"/> and
/// <see cref="UniEventType.OnStorageUpgrade"/> while it is out of its pool.
/// A pack that leaves its path (off the belt: <see cref="LostDrop"/> below where it was launched) or is still out
/// after <see cref="MaxLifetime"/> seconds pays as if delivered and goes back to the pool: its value has already left
/// the warehouse.
/// </summary>
public sealed class FinalGoods : ZebBehavior, IPack, IPoolable, IContactHandler, ITriggerHandler
{
    public const string ConveyorTag = "Conveyor";
    public const string DeliveryPointName = "DeliveryPoint";
    public const float TossTorque = 45000f;
    public static readonly Vector2 TossDirection = new(0.5f, 1.6f);
    public const float TossImpulse = 560f;
    public const float RefreshBelowSpeed = 400f;

    public BigInteger batteryCost = 0;
    public Storage? storage;
    public float speed = 120f;
    public float recycle_x = 990f;
    public RigidBody2D? rigi;
    public Node? rect;
    public SpriteRenderer? sp;
    public Image? electricSp;
    public Sprite? Green_shellSp, Green_engineSp, Yellow_shellSp, Yellow_engineSp;
    public Node? glow;
    public float initElectricSpScaleY;
    public Node? txt_money;
    public bool showMoneyOnce;
    public bool OnTheConveyor;
    public bool recycle;
    /// <summary>The floating text shows once the pack is past a random x from here to 59 units further.</summary>
    public int moneyTextMinX = 800;
    /// <summary>How far below its launch height a pack may get before it counts as off the belt, canvas units.</summary>
    public const float LostDrop = 300f;
    /// <summary>Seconds of game time a pack may be out; the ride takes a few.</summary>
    public const float MaxLifetime = 60f;

    private double _launchedAt;
    private float _launchY;
    // The host's clock, which Time reads in this pack's steps: kept, as a pooled pack stays with its host.
    private GameClock? _clock;
    private GameClock Clock => _clock ??= host.Clock;

    protected override void Awake()
    {
        rigi ??= GetComponent<RigidBody2D>();
        rect ??= node;
    }

    public void OnTake() => Observer.AddListener(this, UniEventType.OnRandomBuffValueOn, UniEventType.DeliverySpeedup, UniEventType.OnStorageUpgrade);

    public void OnPut() => Observer.RemoveListener(this);

    /// <summary>The boosts' factor on the pack's value: the double boost, the random value buff and the reset bonus.</summary>
    public float GetCostScale()
    {
        float scale = GameController.DoubleBuffOn() ? 2f : 1f;
        if (RandomBuff.RandomBuffValueOn) scale += GameAlgorithm.GetRandomBuffValueScale() - 1f;
        if (storage != null) scale += storage.ResetCountAddition;
        return scale;
    }

    public void SetVelocity()
    {
        if (rigi != null) rigi.velocity = new Vector2(speed * ConveyorAnimation.SpeedScale * ConveyorAnimation.levelSpeedScale, 0);
    }

    public void Initialize(BigInteger _batteryCost, Storage _storage, float progressValue, float electricSpPercentNum)
    {
        showMoneyOnce = false;
        recycle = false;
        OnTheConveyor = false;
        _launchedAt = Clock.time;
        _launchY = node.position.Y;
        batteryCost = _batteryCost;
        storage = _storage;
        SetLooks(RandomBuff.RandomBuffValueOn);
        if (electricSp != null) SetElectricSpY(electricSp.node, electricSpPercentNum);
        SetVelocity();
        if (rigi == null) return;
        rigi.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        rigi.angularVelocity = 0;
        var random = EngineHost.Current!.Random;
        if (ConveyorAnimation.speedUp)
        {
            rigi.AddTorque(-(TossTorque + random.Range(8000, 10000)));
            rigi.AddForce(TossDirection * TossImpulse * random.Range(1f, 1.3f), ForceMode2D.Impulse);
        }
        else
        {
            rigi.AddTorque(-TossTorque);
            rigi.AddForce(TossDirection * TossImpulse, ForceMode2D.Impulse);
        }
    }

    public float DistanceFrom(Storage s)
    {
        var from = s.spawnPoint ?? s.node;
        return Vector2.Distance(node.position, from.position);
    }

    public void SetElectricSpY(Node targetSp, float percentNum) =>
        targetSp.sizeDelta = targetSp.sizeDelta with { Y = initElectricSpScaleY * percentNum };

    private void SetLooks(bool valueBuff)
    {
        if (sp != null) sp.sprite = valueBuff ? Yellow_shellSp : Green_shellSp;
        if (electricSp != null) electricSp.sprite = valueBuff ? Yellow_engineSp : Green_engineSp;
        glow?.SetActive(valueBuff);
    }

    public void OnContactBegin(Contact2D contact)
    {
        if (contact.otherTag != ConveyorTag) return;
        OnTheConveyor = true;
        SetVelocity();
    }

    public void OnContactEnd(Contact2D contact) { }

    /// <summary>The delivery point's trigger pays as the x test does, for a pack that reaches it by another path.</summary>
    public void OnTriggerEnter(Collider2D other)
    {
        if (other.node.name == DeliveryPointName) Recycle();
    }

    public void OnTriggerExit(Collider2D other) { }

    protected override void FixedUpdate()
    {
        if (!OnTheConveyor || rigi == null) return;
        // The toss is swept so that the falling pack cannot pass through the belt; once it lies still on the belt
        // nothing can make it fall through, and the sweep would only cost time.
        if (rigi.collisionDetectionMode == CollisionDetectionMode2D.Continuous && LiesStill(rigi))
            rigi.collisionDetectionMode = CollisionDetectionMode2D.Discrete;
        if (rigi.velocity.X < RefreshBelowSpeed) SetVelocity();
    }

    /// <summary>Neither turning nor moving up or down (degrees and units per second).</summary>
    private static bool LiesStill(RigidBody2D body) => MathF.Abs(body.angularVelocity) < 0.01f && MathF.Abs(body.velocity.Y) < 0.01f;

    protected override void Update()
    {
        var x = (rect ?? node).anchoredPosition.X;
        if (x > recycle_x || node.position.Y < _launchY - LostDrop || Clock.time - _launchedAt > MaxLifetime)
        {
            Recycle();
            return;
        }
        if (showMoneyOnce) return;
        var random = EngineHost.Current!.Random;
        if (x > random.Range(moneyTextMinX, moneyTextMinX + 60))
        {
            showMoneyOnce = true;
            var amount = batteryCost.MutiplyFloat(GetCostScale());
            var at = node.position + new Vector2(random.Range(-45, 30), 80);
            host.Channel.Publish(new PackMoneyText(amount, at, storage?.canvas_text));
        }
    }

    /// <summary>Pays the pack's value once and sends the pack back to its pool.</summary>
    public void Recycle()
    {
        if (recycle) return;
        recycle = true;
        var value = batteryCost.MutiplyFloat(GetCostScale());
        Observer.Send(this, UniEventType.CashCollect, value);
        Observer.Send(this, UniEventType.OnUpdateExperience, value);
        if (Pool.Registry.IsInUse(node)) Pool.Put(node);
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        switch (arg.eventType)
        {
            case UniEventType.OnRandomBuffValueOn:
                SetLooks(true);
                break;
            case UniEventType.DeliverySpeedup:
                if (OnTheConveyor) SetVelocity();
                break;
            case UniEventType.OnStorageUpgrade:
                SetVelocity();
                break;
        }
    }
}
