/*
 * Turns the scene's state components into one state machine in three passes: build each state,
 * register and subscribe it, then link shared systems. The root's game-start and game-end events
 * drive the states directly, while the machine's enter and exit events reach every state, which
 * acts only on its own id. The machine and launch list are handed to the root last.
 */
using Tessar.Platform;

namespace Tessar;

/// <summary>Builds the game states from the scene's state components, the state machine over them, and the list
/// of states the game launches into.</summary>
public class GameStateInstaller : Installer
{
    /// <summary>Launch the states of <see cref="gameStatesOrder"/> instead of <see cref="firstGameState"/> alone.</summary>
    public bool useArray;
    public GameStateID firstGameState = GameStateID.Loading;
    public GameStateID[] gameStatesOrder = [];

    public FSMProcessor<GameStateID, GameState>? fsm;

    public override int Order => 1;

    public override void Process()
    {
        var root = Root;
        // With useArray set, an empty order gives an empty launch list; firstGameState is no
        // fallback.
        GameStateID[] launch = useArray ? gameStatesOrder : [firstGameState];

        var components = Scene.FindObjectsOfType<GameStateComponent>();
        var built = new Dictionary<GameStateID, GameState>();
        var owners = new Dictionary<GameStateID, GameStateComponent>();
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var state = c.CreateState();
            // A repeated id throws here, before anything is subscribed to the root.
            if (owners.TryGetValue(c.ID, out var first))
                throw new InvalidOperationException(
                    $"two game states have the id {c.ID} ('{first.Name}' and '{c.Name}')");
            owners.Add(c.ID, c);
            built.Add(c.ID, state);
        }

        var machine = new FSMProcessor<GameStateID, GameState>();
        for (int i = 0; i < components.Count; i++)
        {
            var state = built[components[i].ID];
            machine.AddState(components[i].ID, state);
            machine.OnStateEnter += state.EnterState;
            machine.OnStateExit += state.ExitState;
            root.GameStartEvent += state.GameStart;
            root.GameEndEvent += state.GameEnd;
        }

        // Linking waits until every state is registered, because Lookup resolves ids through the
        // machine. ContactStates changes the state in place, so the subscriptions above stay
        // valid. Only the listed states' own systems are taken: if Game lists Loading first and
        // Pause last, it runs Loading, Game, Pause, but not what Pause itself shares.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.UseAdditionalStates) continue;
            var state = machine.GetState(c.ID);
            state.ContactStates(Lookup(machine, c, c.AdditionalStatesInTheBegining),
                Lookup(machine, c, c.AdditionalStatesInTheEnd));
        }

        fsm = machine;
        root.launchStates = launch;
        root.fsm = machine;
    }

    // A shared-state id without a state is an authoring slip: say so and leave that one out.
    static List<GameState> Lookup(FSMProcessor<GameStateID, GameState> machine, GameStateComponent owner, GameStateID[] ids)
    {
        // Keeps the authored order, which becomes the order the systems run in.
        var list = new List<GameState>(ids.Length);
        for (int i = 0; i < ids.Length; i++)
        {
            if (machine.TryGetState(ids[i], out var state)) list.Add(state);
            else Platform.Log.Error($"Game state {owner.ID} ('{owner.Name}') shares state {ids[i]}, which the scene does not have; it is left out.");
        }
        return list;
    }
}
