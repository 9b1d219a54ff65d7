
namespace Tessar;

/// <summary>Points at the boarding zone (hidden while an install plays) and ends when the player boards.</summary>
public sealed class TStep_30_Go : GameTutorialStep
{
    public const string AnalyticsName = "Tutorial_Step3_GoKillZombies";
    public const string CompletedName = "tutorial_completed";

    Action? exited;

    public override void OnBegin()
    {
        base.OnBegin();
        // As in every later frame: no arrow while the install animation runs.
        SetTarget(game is { DeviceSetup: true } ? null : game?.Base?.GoZone);
        exited ??= Exited;
        Signals?.Get<SignalExitBase>().AddListener(exited);
    }

    public override void OnUpdate()
    {
        if (game is null) return;
        SetTarget(game.DeviceSetup ? null : game.Base?.GoZone);
    }

    public void Exited() => Complete();

    public override void OnComplete()
    {
        ClearArrows();
        game?.Event(AnalyticsName);
        game?.Event(CompletedName);
        if (exited is not null) Signals?.Get<SignalExitBase>().RemoveListener(exited);
    }
}
