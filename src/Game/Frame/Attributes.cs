/// <summary>The event kinds that instances of the class listen to for their whole life. Read from the exact class only.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = true)]
public sealed class SubscribeAttribute(params UniEventType[] types) : Attribute
{
    public List<UniEventType> types { get; } = new(types);
}

/// <summary>Instances of the class register in <see cref="Singleton"/> when created. Read from the exact class only.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SingletonAttribute : Attribute;
