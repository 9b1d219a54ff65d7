using Tessar.Platform;

namespace Tessar;

/// <summary>Collects the scene's screens when it starts and opens and closes them with the game states. It starts
/// before the root object so that its screens are registered for injection and for the first state's opening.</summary>
[ExecutionOrder(-100)]
public class UIManager : Component
{
    /// <summary>Every screen found when the manager started.</summary>
    public List<UIScreen> uiScreens = new();
    /// <summary>Screens of classes derived from <see cref="UIScreen"/>, by class.</summary>
    public Dictionary<Type, UIScreen> uiScreensByType = new();

    Action<GameStateID>? closeAllOnExit;

    protected override void Start()
    {
        var found = Scene.FindObjectsOfType<UIScreen>();
        var byType = new Dictionary<Type, UIScreen>();
        for (int i = 0; i < found.Count; i++)
        {
            var s = found[i];
            if (s.GetType() == typeof(UIScreen)) continue;
            if (!byType.TryAdd(s.GetType(), s))
                Log.Error($"Two screens of class {s.GetType().Name} ('{byType[s.GetType()].Name}' and '{s.Name}'); " +
                          "only the first is registered.");
        }
        uiScreens = found;
        uiScreensByType = byType;

        var root = Bootstrap.In(Engine);
        foreach (var screen in byType.Values)
        {
            root?.itemsToInject.Add(screen);
            screen.Subscribe();
        }
        if (root is not null)
        {
            root.StateEnterEvent += TryOpenScreenWithState;
            root.StateExitEvent += closeAllOnExit ??= _ => CloseAllScreens();
        }
        else
        {
            Log.Error("The UI manager found no Bootstrap: screens will not follow the game states.");
        }
        CloseAllScreens();
    }

    public void OpenScreen(Type type)
    {
        if (uiScreensByType.TryGetValue(type, out var s)) s.Open();
    }

    public void CloseScreen(Type type)
    {
        if (uiScreensByType.TryGetValue(type, out var s)) s.Close();
    }

    public void CloseAllScreens()
    {
        for (int i = 0; i < uiScreens.Count; i++) uiScreens[i].Close();
    }

    /// <summary>The registered screen of class <typeparamref name="T"/>.</summary>
    public T? GetUIScreen<T>() where T : UIScreen
    {
        if (uiScreensByType.TryGetValue(typeof(T), out var s)) return (T)s;
        Log.Error($"There is no registered screen of class {typeof(T).Name}.");
        return null;
    }

    public void TryOpenScreenWithState(GameStateID id)
    {
        for (int i = 0; i < uiScreens.Count; i++) uiScreens[i].TryOpenWithState(id);
    }
}
