using System.Collections.Concurrent;
using System.Reflection;

namespace Tessar;

/// <summary>Fills the systems' fields with the objects the root offers: every field whose type the object's class
/// is, or derives from, receives it; when several objects fit one field the last one wins.</summary>
public class InjectionsInstaller : Installer
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    /// <summary>Authored data assets offered after the root's own objects.</summary>
    public object[] additionalInjections = [];

    public override int Order => 100;

    /// <summary>Injection runs just before the game-start pass, after every installer.</summary>
    public override void Process() => Root.GamePreStartEvent += Inject;

    public void Inject()
    {
        var root = Root;
        var offered = new List<object>(root.itemsToInject.Count + additionalInjections.Length);
        offered.AddRange(root.itemsToInject);
        for (int i = 0; i < additionalInjections.Length; i++)
            if (additionalInjections[i] is not null) offered.Add(additionalInjections[i]);
        Inject(root.systems.Values, offered);
    }

    /// <summary>Injects <paramref name="injections"/> into <paramref name="systems"/>; nothing happens if either
    /// is missing or there is nothing to inject.</summary>
    public static void Inject(IEnumerable<GameSystem>? systems, IReadOnlyList<object>? injections)
    {
        if (systems is null || injections is null || injections.Count == 0) return;
        foreach (var system in systems)
        {
            var fields = FieldsOf(system.GetType());
            for (int f = 0; f < fields.Length; f++)
            {
                var field = fields[f];
                for (int i = 0; i < injections.Count; i++)
                {
                    var item = injections[i];
                    if (field.FieldType.IsInstanceOfType(item)) field.SetValue(system, item);
                }
            }
        }
    }

    // The class's own fields of any access, and the non-private ones it inherits (a base class's private fields
    // are not visited).
    static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type,
        static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic));
}
