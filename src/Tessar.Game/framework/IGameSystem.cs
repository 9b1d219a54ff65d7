namespace Tessar;

/// <summary>The lifecycle hooks a game state drives, in the order they can run.</summary>
public interface IGameSystem
{
    /// <summary>Once per scene load, before any state is entered.</summary>
    void OnGameStart();
    /// <summary>Each time a state containing the system is entered, after that state's init pass.</summary>
    void OnStateEnter();
    /// <summary>Once per state containing the system, at that state's first entry.</summary>
    void OnInit();
    void OnUpdate();
    void OnLateUpdate();
    void OnFixedUpdate();
    /// <summary>Collected like the others but driven by nothing.</summary>
    void OnCustomTick();
    /// <summary>Each time a state containing the system is left.</summary>
    void OnStateExit();
    /// <summary>On restart, before the scene reloads.</summary>
    void OnGameEnd();
}
