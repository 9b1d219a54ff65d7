using Tessar.Platform;

namespace Tessar;

/// <summary>Something that can be opened and closed.</summary>
public interface IUIScreen
{
    void Open();
    void Close();
}

/// <summary>A whole UI screen, shown and hidden through its screen object's active flag. The UI manager collects
/// it, closes it on every state exit and opens it when a state it lists is entered.</summary>
public class UIScreen : Component, IUIScreen
{
    /// <summary>Whether state changes may open this screen.</summary>
    public bool shouldOpenWithState;
    /// <summary>Take the screen object from the component's first child.</summary>
    public bool getScreenFromChild = true;
    public GameObject? screen;
    public GameStateID[] statesToOpenWith = [];
    /// <summary>Not consulted: the list below applies whenever it is non-empty.</summary>
    public bool hideElementsOnOpen;
    /// <summary>Not consulted: the list below applies whenever it is non-empty.</summary>
    public bool showElementsOnHide;
    public GameObject[] elementsToHideOnOpen = [];
    public GameObject[] elementsToShowOnHide = [];
    public HashSet<GameStateID> statesMap = new();

    protected override void Awake()
    {
        screen = ScreenSetup.TakeScreen(this, getScreenFromChild, screen);
        statesMap = new HashSet<GameStateID>(statesToOpenWith);
    }

    public virtual void Open()
    {
        for (int i = 0; i < elementsToHideOnOpen.Length; i++) elementsToHideOnOpen[i]?.SetActive(false);
        screen?.SetActive(true);
    }

    public virtual void Close()
    {
        for (int i = 0; i < elementsToShowOnHide.Length; i++) elementsToShowOnHide[i]?.SetActive(true);
        screen?.SetActive(false);
    }

    /// <summary>Where a derived screen connects itself; the manager calls it once at registration.</summary>
    public virtual void Subscribe() { }

    /// <summary>Opens the screen if it opens with state <paramref name="id"/>; never closes it.</summary>
    /// <summary>Builds a full-screen screen under a canvas that opens with <paramref name="state"/> and returns its
    /// panel (the holder's first child: the object shown and hidden), ready to be filled.</summary>
    public static Tessar.Platform.UI.RectTransform CreateStateScreen(Transform canvas, string name, GameStateID state)
    {
        var holder = canvas.GameObject.Scene.Create(name, canvas);
        holder.AddComponent<Tessar.Platform.UI.RectTransform>().Stretch();
        // The panel must exist before the screen component takes its first child.
        var panel = Tessar.Platform.UI.UiFactory.CreateStretched(holder.Transform, "Panel");
        var screen = holder.AddComponent<UIScreen>();
        screen.shouldOpenWithState = true;
        screen.statesToOpenWith = [state];
        // Outside a scene build the creation step has already run with an empty list.
        screen.statesMap = new HashSet<GameStateID>(screen.statesToOpenWith);
        return panel;
    }

    public void TryOpenWithState(GameStateID id)
    {
        if (shouldOpenWithState && statesMap.Contains(id)) Open();
    }
}

/// <summary>A lighter screen the manager does not collect: whoever holds it opens and closes it.</summary>
public class GameUIScreen : Component, IUIScreen
{
    public bool shouldOpenWithState;
    public bool getScreenFromChild = true;
    public GameObject? screen;
    public GameStateID[] statesToOpenWith = [];
    public HashSet<GameStateID> statesMap = new();

    protected override void Awake()
    {
        screen = ScreenSetup.TakeScreen(this, getScreenFromChild, screen);
        statesMap = new HashSet<GameStateID>(statesToOpenWith);
    }

    public virtual void Open() => screen?.SetActive(true);
    public virtual void Close() => screen?.SetActive(false);

    public void TryOpenWithState(GameStateID id)
    {
        if (shouldOpenWithState && statesMap.Contains(id)) Open();
    }
}

static class ScreenSetup
{
    public static GameObject? TakeScreen(Component owner, bool fromChild, GameObject? authored)
    {
        if (!fromChild) return authored;
        if (owner.Transform.ChildCount > 0) return owner.Transform.GetChild(0).GameObject;
        Log.Error($"Screen '{owner.Name}' takes its screen from its first child but has no child.");
        return authored;
    }
}
