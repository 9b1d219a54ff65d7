/*
 * Ids keying the state machine, at most one state each.
 */
namespace Tessar;

/// <summary>The game's states.</summary>
public enum GameStateID
{
    Loading = 0,
    Menu = 1,
    Game = 2,
    Pause = 3,
    Result = 10,
    Shop = 20,
    Settings = 30,
}
