using Tessar.Platform;

namespace Tessar;

/// <summary>A component that exists once per engine. The copy created first removes the copies present at that
/// moment; a copy created later at run time replaces the existing one. The live copy is kept in the engine's
/// <see cref="Engine.Singles"/>.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    readonly List<T> found = new();

    protected override void Awake()
    {
        found.Clear();
        Scene.FindObjectsOfType(found);
        for (int i = 0; i < found.Count; i++)
        {
            var other = found[i];
            if (ReferenceEquals(other, this)) continue;
            Log.Error("Found duplicate Singleton in scene hierarchy. Type of: " + typeof(T).Name + " and GO name: " +
                      other.GameObject.Name + "!");
            Scene.DestroyImmediate(other.GameObject);
        }
        found.Clear();
        Engine.Singles.Set((T)this);
    }

    protected override void OnApplicationQuit()
    {
        Engine.Singles.Set<T>(null);
    }

    protected override void OnDestroy()
    {
        // A destroyed copy must not stay reachable (after a reload, until the new copy wakes).
        Engine.Singles.Forget((T)this);
    }
}

/// <summary>A singleton that survives scene reloads: the first copy wins, later copies remove themselves silently.</summary>
public abstract class DontDestroySingleton<T> : Singleton<T> where T : DontDestroySingleton<T>
{
    protected override void Awake()
    {
        var current = Engine.Singles.Get<T>();
        if (current is not null && !current.IsDestroyed && !ReferenceEquals(current, this))
        {
            Scene.DestroyImmediate(GameObject);
            return;
        }
        Engine.Singles.Set((T)this);
        Scene.KeepOnReload(GameObject);
    }
}
