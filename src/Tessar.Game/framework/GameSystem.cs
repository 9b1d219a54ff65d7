using Tessar.Platform;

namespace Tessar;

/// <summary>Base of every game system. Override only the hooks you need: a state calls a hook only on systems whose
/// class provides its own version of it. The three records are injected before any hook runs.</summary>
public abstract class GameSystem : Component, IGameSystem
{
    protected PlayerData player = null!;
    protected GameConfig config = null!;
    protected GameData game = null!;

    public virtual void OnGameStart() { }
    public virtual void OnStateEnter() { }
    public virtual void OnInit() { }
    public virtual void OnUpdate() { }
    public virtual void OnLateUpdate() { }
    public virtual void OnFixedUpdate() { }
    public virtual void OnCustomTick() { }
    public virtual void OnStateExit() { }
    public virtual void OnGameEnd() { }
}

/// <summary>A game system that also receives the registered UI screen of class <typeparamref name="T"/>.</summary>
public abstract class GameSystemWithScreen<T> : GameSystem where T : class
{
    protected T screen = null!;
}
