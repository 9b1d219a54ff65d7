using Snippets.Tutorial;

namespace Tessar;

/// <summary>A step of the game's own tutorial: it reads the run and player records of the loaded scene, taken when it
/// begins, and steers the arrows.</summary>
public abstract class GameTutorialStep : TutorialStep
{
    public GameData? game;
    public PlayerData? player;

    /// <summary>The signal hub of the engine whose tutorial runs this step; null before it begins.</summary>
    protected Platform.Signals.SignalHub? Signals => system?.Engine.Signals;

    public override void OnBegin()
    {
        var root = system is null ? null : Bootstrap.In(system.Engine);
        game = root?.GameData;
        player = root?.PlayerData;
    }

    /// <summary>Clears both arrows' targets and hides the world arrow at once: after boarding nothing advances it.</summary>
    protected void ClearArrows()
    {
        if (game?.TutorialArrow is { } arrow)
        {
            arrow.tutorailTarget = null;
            arrow.Hide();
        }
        if (game?.TutorialArrow2D is { } arrow2D) arrow2D.target = null;
    }

    protected void SetTarget(Platform.Transform? target)
    {
        if (game?.TutorialArrow is { } arrow) arrow.tutorailTarget = target;
    }
}
