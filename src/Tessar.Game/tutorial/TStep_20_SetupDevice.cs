namespace Tessar;

/// <summary>Points at the car's turntable while the bought item is carried; ends when the hands are empty (the install
/// has started, or the item was taken back for a refund).</summary>
public sealed class TStep_20_SetupDevice : GameTutorialStep
{
    public const string AnalyticsName = "Tutorial_Step2_SetupDevice";

    public override void OnBegin()
    {
        base.OnBegin();
        SetTarget(game?.Base?.UpgradePlacer);
    }

    public override void OnUpdate()
    {
        if (game is { deviceInHands: false }) Complete();
    }

    public override void OnComplete()
    {
        ClearArrows();
        game?.Event(AnalyticsName);
    }
}
