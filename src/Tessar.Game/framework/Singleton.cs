using Tessar.Platform;

namespace Tessar;

/// <summary>A component that exists once per scene. The copy created first removes the copies present at that
/// moment; a copy created later at run time replaces the existing one.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    static readonly List<T> Found = new();

    public static T? Instance { get; protected set; }

    protected override void Awake()
    {
        Found.Clear();
        Scene.FindObjectsOfType(Found);
        for (int i = 0; i < Found.Count; i++)
        {
            var other = Found[i];
            if (ReferenceEquals(other, this)) continue;
            Log.Error("Found duplicate Singleton in scene hierarchy. Type of: " + typeof(T).Name + " and GO name: " +
                      other.GameObject.Name + "!");
            Scene.DestroyImmediate(other.GameObject);
        }
        Found.Clear();
        Instance = (T)this;
    }

    protected override void OnApplicationQuit()
    {
        Instance = null;
    }

    protected override void OnDestroy()
    {
        // A destroyed copy must not stay reachable (after a reload, until the new copy wakes).
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}

/// <summary>A singleton that survives scene reloads: the first copy wins, later copies remove themselves silently.</summary>
public abstract class DontDestroySingleton<T> : Singleton<T> where T : DontDestroySingleton<T>
{
    protected override void Awake()
    {
        var current = Instance;
        if (current is not null && !current.IsDestroyed && !ReferenceEquals(current, this))
        {
            Scene.DestroyImmediate(GameObject);
            return;
        }
        Instance = (T)this;
        Scene.KeepOnReload(GameObject);
    }
}
