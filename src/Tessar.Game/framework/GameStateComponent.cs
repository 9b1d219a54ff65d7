using Tessar.Platform;

namespace Tessar;

/// <summary>Marks the root of one state's systems in the scene hierarchy.</summary>
public class GameStateComponent : Component
{
    public GameStateID id;
    /// <summary>Whether this state also runs other states' systems.</summary>
    public bool useAdditionalStates;
    public GameStateID[] additionalStatesInTheBegining = [];
    public GameStateID[] additionalStatesInTheEnd = [];

    /// <summary>Class names of the systems found, for display.</summary>
    public List<string> systemNames = new();
    public GameState? state;

    public GameStateID ID => id;
    public bool UseAdditionalStates => useAdditionalStates;
    public GameStateID[] AdditionalStatesInTheBegining => additionalStatesInTheBegining;
    public GameStateID[] AdditionalStatesInTheEnd => additionalStatesInTheEnd;

    /// <summary>Builds a new state from the systems below this object: depth-first, a parent before its children,
    /// one system per object, switched-off objects skipped with their whole subtree.</summary>
    public GameState CreateState()
    {
        var found = new List<IGameSystem>();
        Gather(GameObject, found);
        state = new GameState(id, found, Engine.Routines.Post);
        systemNames.Clear();
        for (int i = 0; i < found.Count; i++) systemNames.Add(found[i].GetType().Name);
        return state;
    }

    public GameState GetState() => state ?? CreateState();

    static void Gather(GameObject go, List<IGameSystem> found)
    {
        if (!go.ActiveSelf) return;
        var system = go.GetComponent<IGameSystem>();
        if (system is not null) found.Add(system);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Gather(children[i].GameObject, found);
    }
}
