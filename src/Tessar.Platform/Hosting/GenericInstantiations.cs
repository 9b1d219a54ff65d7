using System.Reflection;
using System.Reflection.Emit;

namespace Tessar.Platform.Hosting;

/// <summary>Finds the closed generic methods the given code calls: <c>List&lt;Pose&gt;.Add</c>, a dictionary keyed
/// by one of our enums, a library routine instantiated over one of its structs. The ahead-compiled images hold none
/// of these (their code lives in another assembly than their type arguments), so each would otherwise compile on the
/// spot the first time the game meets it. The search reads the IL of every method and follows each closed generic
/// callee into its own IL (a dictionary's indexer calls its insert and lookup), so the methods they call in turn
/// are found too; calls through interfaces and virtual methods are not followed.</summary>
public static class GenericInstantiations
{
    static readonly OpCode[] OneByte = new OpCode[0x100], TwoByte = new OpCode[0x100];

    // The opcode tables are read-only once built.
#pragma warning disable CA1810
    static GenericInstantiations()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode op) continue;
            ushort value = (ushort)op.Value;
            if (op.Size == 1) OneByte[value] = op;
            else if ((value >> 8) == 0xFE) TwoByte[value & 0xFF] = op;
        }
    }
#pragma warning restore CA1810

    /// <summary>Every closed generic method (with a body) reached from the methods of <paramref name="assemblies"/>,
    /// in the order found. The search stops after <paramref name="limit"/> methods.</summary>
    public static List<MethodBase> Find(IEnumerable<Assembly> assemblies, int limit = 20000)
    {
        var own = assemblies.ToHashSet();
        var found = new List<MethodBase>();
        var seen = new HashSet<MethodBase>();
        var typeTaken = new HashSet<Type>();
        var pending = new Stack<MethodBase>();
        foreach (var assembly in own)
        {
            foreach (var root in CodeWarmup.MethodsOf(assembly).Concat(TypeInitialisers(assembly)))
            {
                Callees(root, seen, pending);
                while (pending.Count > 0 && found.Count < limit)
                {
                    var m = pending.Pop();
                    found.Add(m);
                    Callees(m, seen, pending);
                    // Some methods are only ever called through a base or an interface, which the IL does not name:
                    // a tween's start and render (one of our own generic types, met closed or as a type argument, as
                    // a pool's item), a tuple key's equality. Those types are taken whole.
                    if (m.DeclaringType is { IsGenericType: true } type)
                    {
                        if (own.Contains(type.Assembly)) TakeWhole(type, typeTaken, seen, pending);
                        foreach (var argument in type.GetGenericArguments()) TakeArgument(argument, own, typeTaken, seen, pending);
                    }
                    if (m.IsGenericMethod)
                        foreach (var argument in m.GetGenericArguments()) TakeArgument(argument, own, typeTaken, seen, pending);
                }
            }
        }
        return found;
    }

    // Read for what they call, never compiled here: compiling runs no code, and a type's initialiser runs once, on
    // the game's thread.
    static IEnumerable<MethodBase> TypeInitialisers(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var type in types)
            if (type is { ContainsGenericParameters: false, TypeInitializer: { } init }) yield return init;
    }

    static void TakeArgument(Type argument, HashSet<Assembly> own, HashSet<Type> taken, HashSet<MethodBase> seen, Stack<MethodBase> pending)
    {
        if (!argument.IsGenericType) return;
        bool tuple = argument.IsValueType && argument.Namespace == "System" && argument.Name.StartsWith("ValueTuple", StringComparison.Ordinal);
        if (tuple || own.Contains(argument.Assembly)) TakeWhole(argument, taken, seen, pending);
    }

    static void TakeWhole(Type type, HashSet<Type> taken, HashSet<MethodBase> seen, Stack<MethodBase> pending)
    {
        if (type.ContainsGenericParameters || !taken.Add(type)) return;
        foreach (var member in MembersOf(type))
            if (seen.Add(member)) pending.Push(member);
    }

    static IEnumerable<MethodBase> MembersOf(Type type)
    {
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                      BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(declared))
            if (IsClosedInstantiation(method)) yield return method;
        foreach (var constructor in type.GetConstructors(declared))
            if (!constructor.IsStatic && IsClosedInstantiation(constructor)) yield return constructor;
    }

    /// <summary>True for a method of a closed generic type or a closed generic method: one the images lack.</summary>
    internal static bool IsClosedInstantiation(MethodBase m) =>
        !m.ContainsGenericParameters && (m.IsGenericMethod || m.DeclaringType is { IsGenericType: true }) &&
        !m.IsAbstract && CodeWarmup.HasBody(m);

    static void Callees(MethodBase method, HashSet<MethodBase> seen, Stack<MethodBase> pending)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException or ArgumentException) { return; }
        if (il is null) return;
        var module = method.Module;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            OpCode op;
            byte b = il[at++];
            if (b == 0xFE)
            {
                if (at >= il.Length) return;
                op = TwoByte[il[at++]];
            }
            else
            {
                op = OneByte[b];
            }
            if (op.Size == 0) return; // not an opcode: stop reading this body
            int operand = OperandSize(op.OperandType, il, at);
            if (operand < 0 || at + operand > il.Length) return;
            if (op.OperandType == OperandType.InlineMethod)
            {
                int token = BitConverter.ToInt32(il, at);
                MethodBase? callee = null;
                try { callee = module.ResolveMethod(token, typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or MissingMethodException or TypeLoadException or BadImageFormatException or FileNotFoundException or FileLoadException) { }
                if (callee is not null && IsClosedInstantiation(callee) && seen.Add(callee)) pending.Push(callee);
            }
            at += operand;
        }
    }

    static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : -1,
        _ => 4,
    };
}
