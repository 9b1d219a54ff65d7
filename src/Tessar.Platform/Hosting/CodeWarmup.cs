using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

// The host measures real time: how long its warm-up took.
#pragma warning disable RS0030

namespace Tessar.Platform.Hosting;

/// <summary>Compiles every method of the given assemblies before the game starts, on all cores. Without it a code
/// path met for the first time mid-run (the first blast, the first chunk of a new kind) compiles on the spot and the
/// frame stalls for tens of milliseconds. Generic definitions, abstract and bodiless methods are left to the runtime;
/// a method that cannot be compiled ahead is skipped.</summary>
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

    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                  BindingFlags.Static | BindingFlags.DeclaredOnly;

    static void Collect(Assembly assembly, List<RuntimeMethodHandle> handles)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared))
                if (!method.IsAbstract && !method.ContainsGenericParameters && HasBody(method)) handles.Add(method.MethodHandle);
            foreach (var constructor in type.GetConstructors(Declared))
                if (!constructor.IsStatic && HasBody(constructor)) handles.Add(constructor.MethodHandle);
        }
    }

    static bool HasBody(MethodBase method) =>
        (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0 &&
        (method.Attributes & MethodAttributes.PinvokeImpl) == 0 && method.GetMethodBody() is not null;
}
