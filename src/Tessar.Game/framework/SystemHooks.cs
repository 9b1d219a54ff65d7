using System.Collections.Concurrent;
using System.Reflection;

namespace Tessar;

/// <summary>The hooks of <see cref="IGameSystem"/> as flags.</summary>
[Flags]
public enum GameHooks
{
    None = 0,
    GameStart = 1 << 0,
    StateEnter = 1 << 1,
    Init = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    FixedUpdate = 1 << 5,
    CustomTick = 1 << 6,
    StateExit = 1 << 7,
    GameEnd = 1 << 8,
    All = (1 << 9) - 1,
}

/// <summary>Which hooks a system class provides itself: its own class, or a base class below
/// <see cref="GameSystem"/>, overrides the hook. Read once per class by reflection and kept.</summary>
public static class SystemHooks
{
    static readonly ConcurrentDictionary<Type, GameHooks> ByType = new();

    static readonly (string Name, GameHooks Flag)[] Hooks =
    [
        (nameof(IGameSystem.OnGameStart), GameHooks.GameStart),
        (nameof(IGameSystem.OnStateEnter), GameHooks.StateEnter),
        (nameof(IGameSystem.OnInit), GameHooks.Init),
        (nameof(IGameSystem.OnUpdate), GameHooks.Update),
        (nameof(IGameSystem.OnLateUpdate), GameHooks.LateUpdate),
        (nameof(IGameSystem.OnFixedUpdate), GameHooks.FixedUpdate),
        (nameof(IGameSystem.OnCustomTick), GameHooks.CustomTick),
        (nameof(IGameSystem.OnStateExit), GameHooks.StateExit),
        (nameof(IGameSystem.OnGameEnd), GameHooks.GameEnd),
    ];

    /// <summary>The hooks the class provides. A system that does not derive from <see cref="GameSystem"/> counts
    /// as providing all of them.</summary>
    public static GameHooks For(Type type) => ByType.GetOrAdd(type, Compute);

    /// <summary>Whether the system's run-time class provides the hook named <paramref name="methodName"/>.</summary>
    public static bool IsOverride(IGameSystem system, string methodName)
    {
        var flags = For(system.GetType());
        for (int i = 0; i < Hooks.Length; i++)
            if (Hooks[i].Name == methodName) return (flags & Hooks[i].Flag) != 0;
        return false;
    }

    static GameHooks Compute(Type type)
    {
        if (!typeof(GameSystem).IsAssignableFrom(type)) return GameHooks.All;
        var result = GameHooks.None;
        foreach (var (name, flag) in Hooks)
        {
            var method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (method is not null && method.DeclaringType != typeof(GameSystem)) result |= flag;
        }
        return result;
    }
}
