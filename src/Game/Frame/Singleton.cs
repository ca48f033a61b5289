using WheelWorks.Game;
using WheelWorks.Engine;

/// <summary>The one live instance of each singleton class, keyed by the instance's exact class.</summary>
public static class Singleton
{
    internal sealed class State
    {
        public readonly Dictionary<Type, object> dic_instances = new();
    }

    private static State S => GameContext.Current.Part<State>();

    private static Dictionary<Type, object> dic_instances => S.dic_instances;

    public static void AddInstance(object instance)
    {
        var type = instance.GetType();
        if (dic_instances.ContainsKey(type))
        {
            Log.Error(string.Format("类{0}已经存在于单例列表中!", type.Name));
            return;
        }
        dic_instances[type] = instance;
    }

    public static void RemoveInstance(object instance) => dic_instances.Remove(instance.GetType());

    /// <summary>The instance registered under exactly <typeparamref name="T"/> (a subclass's instance does not count), or null.</summary>
    public static T? GetInstance<T>() where T : class
    {
        if (dic_instances.TryGetValue(typeof(T), out var found)) return (T)found;
        Log.Error(string.Format("类{0}不存在于单例列表中!", typeof(T).Name));
        return null;
    }

    /// <summary>Whether an instance of exactly <typeparamref name="T"/> is registered, without logging.</summary>
    public static bool Has<T>() where T : class => dic_instances.ContainsKey(typeof(T));

}
