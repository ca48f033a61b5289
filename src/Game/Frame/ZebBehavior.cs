using WheelWorks.Engine;

namespace ZebFrame;

/// <summary>
/// Base of the game's scene components. At creation it reads its own class's declarations: the first
/// <see cref="SubscribeAttribute"/> registers it on the bus, <see cref="SingletonAttribute"/> in the registry.
/// When destroyed it leaves the bus. Subclasses with their own creation or destruction step call the base first.
/// </summary>
public abstract class ZebBehavior : Component, IObserver
{
    protected override void Awake()
    {
        var subscriptions = GetAttributes<SubscribeAttribute>();
        if (subscriptions.Count > 0) Observer.AddListener(this, subscriptions[0].types);
        if (GetAttributes<SingletonAttribute>().Count > 0) Singleton.AddInstance(this);
    }

    protected override void OnDestroy() => Observer.RemoveListener(this);

    public virtual void UniEventHandler(UniEventArgs arg) { }

    /// <summary>The declarations of type <typeparamref name="T"/> written on this object's own class (not inherited).</summary>
    public List<T> GetAttributes<T>() where T : Attribute =>
        GetType().GetCustomAttributes(typeof(T), false).OfType<T>().Where(a => a.GetType() == typeof(T)).ToList();
}
