using System.Reflection;
using System.Runtime.ExceptionServices;
using WheelWorks.Engine;

/// <summary>Marks a value field whose text form is stored in the field named <see cref="ToStringTargetFieldName"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializableAsStringAttribute(string toStringTargetFieldName) : Attribute
{
    public string ToStringTargetFieldName { get; } = toStringTargetFieldName;
}

/// <summary>One binding found at run time: the value field, the current text of its target, and the mark.</summary>
public sealed class SerializationField
{
    public string selfName = "";
    public string fieldToString = "";
    public SerializableAsStringAttribute serAtt = null!;
}

/// <summary>
/// Base of records that store some values (such as <see cref="BigInteger"/>) as text: marked value fields are
/// copied into their text fields before a save and rebuilt from them after a load.
/// </summary>
public abstract class SerializableAsStringData
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // A record type's fields and marks never change: they are looked up once per type, not at every save.
    private sealed record TypeShape(Dictionary<string, FieldInfo> fields, (FieldInfo self, SerializableAsStringAttribute mark)[] marked);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, TypeShape> Shapes = new();

    private readonly TypeShape _shape;

    protected IReadOnlyDictionary<string, FieldInfo> dic_name_info => _shape.fields;

    protected SerializableAsStringData() => _shape = Shapes.GetOrAdd(GetType(), ShapeOf);

    private static TypeShape ShapeOf(Type type)
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(InstanceFields | BindingFlags.DeclaredOnly))
                fields.TryAdd(f.Name, f);
        var marked = new List<(FieldInfo, SerializableAsStringAttribute)>();
        foreach (var f in fields.Values)
            if (f.GetCustomAttribute<SerializableAsStringAttribute>() is { } mark) marked.Add((f, mark));
        return new TypeShape(fields, marked.ToArray());
    }

    private List<SerializationField> Bindings()
    {
        var list = new List<SerializationField>(_shape.marked.Length);
        foreach (var (f, mark) in _shape.marked)
        {
            string text = "";
            if (_shape.fields.TryGetValue(mark.ToStringTargetFieldName, out var target))
                text = target.GetValue(this) as string ?? "";
            list.Add(new SerializationField { selfName = f.Name, fieldToString = text, serAtt = mark });
        }
        return list;
    }

    /// <summary>Run before the value fields are read for a save: a record that holds a value elsewhere writes it back here.</summary>
    protected virtual void BeforeBinding() { }

    /// <summary>Value fields to their text fields.</summary>
    public void SerializeToString()
    {
        BeforeBinding();
        foreach (var b in Bindings())
        {
            if (!dic_name_info.TryGetValue(b.serAtt.ToStringTargetFieldName, out var target))
            {
                Log.Error(string.Format("找不到目标属性名:{0}", b.serAtt.ToStringTargetFieldName));
                continue;
            }
            target.SetValue(this, dic_name_info[b.selfName].GetValue(this)?.ToString() ?? "");
        }
    }

    /// <summary>Text fields to their value fields; each value is built with its type's string constructor.</summary>
    public void Deserialize()
    {
        foreach (var b in Bindings())
        {
            var ctor = dic_name_info.TryGetValue(b.selfName, out var self) ? self.FieldType.GetConstructor([typeof(string)]) : null;
            if (self == null || ctor == null)
            {
                Log.Error(string.Format("反序列化失败,字段名:{0}", b.selfName));
                continue;
            }
            object value;
            try { value = ctor.Invoke([b.fieldToString]); }
            catch (TargetInvocationException e) when (e.InnerException != null) { ExceptionDispatchInfo.Capture(e.InnerException).Throw(); throw; }
            self.SetValue(this, value);
        }
    }
}
