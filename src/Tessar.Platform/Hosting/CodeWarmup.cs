using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

// The host measures real time: how long its warm-up took.
#pragma warning disable RS0030

namespace Tessar.Platform.Hosting;

/// <summary>Compiles every method of the given assemblies before the game starts, on all cores. Without it a code
/// path met for the first time mid-run (the first blast, the first chunk of a new kind) compiles on the spot and the
/// frame stalls for tens of milliseconds. Generic definitions, abstract and bodiless methods are left to the runtime;
/// a method that cannot be compiled ahead is skipped. The closed generic methods the code calls (which the
/// ahead-compiled images lack) are compiled by <see cref="CompileInstantiations"/>.</summary>
public static class CodeWarmup
{
    public readonly record struct Result(int Compiled, int Skipped, double Milliseconds);

    public static Result CompileAll(IEnumerable<Assembly> assemblies)
    {
        var watch = Stopwatch.StartNew();
        var handles = new List<RuntimeMethodHandle>();
        foreach (var assembly in assemblies) Collect(assembly, handles);
        int skipped = 0;
        Parallel.ForEach(handles, handle =>
        {
            try { RuntimeHelpers.PrepareMethod(handle); }
            catch (Exception) { Interlocked.Increment(ref skipped); }
        });
        return new Result(handles.Count - skipped, skipped, watch.Elapsed.TotalMilliseconds);
    }

    /// <summary>Compiles the closed generic methods the given code reaches (<see cref="GenericInstantiations"/>),
    /// which the ahead-compiled images lack, on all cores.</summary>
    public static Result CompileInstantiations(IEnumerable<Assembly> assemblies)
    {
        var watch = Stopwatch.StartNew();
        var methods = GenericInstantiations.Find(assemblies);
        int skipped = 0;
        Parallel.ForEach(methods, method =>
        {
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle, Instantiation(method)); }
            catch (Exception) { Interlocked.Increment(ref skipped); }
        });
        return new Result(methods.Count - skipped, skipped, watch.Elapsed.TotalMilliseconds);
    }

    // The type arguments of the method's type, then its own.
    static RuntimeTypeHandle[] Instantiation(MethodBase method)
    {
        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : [];
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : [];
        var handles = new RuntimeTypeHandle[typeArgs.Length + methodArgs.Length];
        for (int i = 0; i < typeArgs.Length; i++) handles[i] = typeArgs[i].TypeHandle;
        for (int i = 0; i < methodArgs.Length; i++) handles[typeArgs.Length + i] = methodArgs[i].TypeHandle;
        return handles;
    }

    /// <summary>The methods and constructors with a body that an assembly declares in its non-generic types (and
    /// closed ones): what the runtime can compile without being told type arguments.</summary>
    internal static IEnumerable<MethodBase> MethodsOf(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared))
                if (!method.IsAbstract && !method.ContainsGenericParameters && HasBody(method)) yield return method;
            foreach (var constructor in type.GetConstructors(Declared))
                if (!constructor.IsStatic && HasBody(constructor)) yield return constructor;
        }
    }

    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                  BindingFlags.Static | BindingFlags.DeclaredOnly;

    static void Collect(Assembly assembly, List<RuntimeMethodHandle> handles)
    {
        foreach (var method in MethodsOf(assembly)) handles.Add(method.MethodHandle);
    }

    internal static bool HasBody(MethodBase method) =>
        (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0 &&
        (method.Attributes & MethodAttributes.PinvokeImpl) == 0 && method.GetMethodBody() is not null;
}
