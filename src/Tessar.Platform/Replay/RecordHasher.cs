using System.Collections;
using System.Reflection;

namespace Tessar.Platform.Replay;

/// <summary>Adds every field of a plain record (and of the records, lists and dictionaries it holds) to a
/// <see cref="StateHasher"/>. Scene things a record points at count by what they are and where they stand (type,
/// name, position), templates by their path; delegates and engine services by their type only. Fields are taken in
/// declaration order, lists and dictionaries in their own order. Reflection boxes values: this is for checkpoints,
/// not for every frame.</summary>
public sealed class RecordHasher
{
    const int MaxDepth = 8;
    static readonly Assembly EngineAssembly = typeof(Engine).Assembly;

    readonly Dictionary<Type, FieldInfo[]> fieldsByType = new();
    readonly HashSet<object> open = new(ReferenceEqualityComparer.Instance);

    public void Add(ref StateHasher hasher, object? record) => AddValue(ref hasher, record, 0);

    void AddValue(ref StateHasher h, object? value, int depth)
    {
        switch (value)
        {
            case null: h.Add(0x6E756C6CUL); return;
            case string s: h.Add(s); return;
            case bool b: h.Add(b); return;
            case float f: h.Add(f); return;
            case double d: h.Add(d); return;
            case int i: h.Add(i); return;
            case long l: h.Add(l); return;
            case ulong ul: h.Add(ul); return;
            case Enum e: h.Add(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); return;
            case Template t: h.Add(t.Path); return;
            case Component c: AddSceneThing(ref h, c.GetType(), c.IsDestroyed ? null : c.GameObject); return;
            case GameObject go: AddSceneThing(ref h, typeof(GameObject), go); return;
            case Transform tr: AddSceneThing(ref h, typeof(Transform), tr.GameObject); return;
            case Delegate d: h.Add(d.GetType().Name); return;
        }
        var type = value.GetType();
        if (type.IsPrimitive)
        {
            h.Add(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (depth >= MaxDepth || (!type.IsValueType && !open.Add(value)))
        {
            // Deep or circular: the type says enough.
            h.Add(type.Name);
            return;
        }
        try
        {
            if (value is IDictionary map)
            {
                h.Add(map.Count);
                var entries = map.GetEnumerator();
                while (entries.MoveNext())
                {
                    AddValue(ref h, entries.Key, depth + 1);
                    AddValue(ref h, entries.Value, depth + 1);
                }
            }
            else if (value is IList list)
            {
                h.Add(list.Count);
                for (int i = 0; i < list.Count; i++) AddValue(ref h, list[i], depth + 1);
            }
            else if (!type.IsValueType && type.Assembly == EngineAssembly)
            {
                // An engine service or resource (a mesh, a sink): not a record.
                h.Add(type.Name);
            }
            else
            {
                h.Add(type.Name);
                var fields = FieldsOf(type);
                for (int i = 0; i < fields.Length; i++) AddValue(ref h, fields[i].GetValue(value), depth + 1);
            }
        }
        finally
        {
            if (!type.IsValueType) open.Remove(value);
        }
    }

    static void AddSceneThing(ref StateHasher h, Type type, GameObject? go)
    {
        h.Add(type.Name);
        if (go is null || go.IsDestroyed)
        {
            h.Add(false);
            return;
        }
        h.Add(go.Name);
        h.Add(go.ActiveInHierarchy);
        h.Add(go.Transform.Position);
        h.Add(go.Transform.Rotation);
    }

    FieldInfo[] FieldsOf(Type type)
    {
        if (fieldsByType.TryGetValue(type, out var known)) return known;
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            list.AddRange(declared);
        }
        var fields = list.ToArray();
        fieldsByType[type] = fields;
        return fields;
    }
}
