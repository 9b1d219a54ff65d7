using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Meta;

/// <summary>The shipped game's result panel: its foot is never empty, and the grey of a button that cannot be
/// pressed yet comes from the UI's shared grey material, copied per button by the loading pass.</summary>
public class ResultPanelLookTests
{
    [Fact]
    public void WhileTheFiguresCountAGreyedStandInHoldsTheClaimButtonsPlace_ThenTheButtonCoversIt()
    {
        using var game = new ShippedGame(seed: 2);
        Assert.True(game.StepUntil(() => game.State == GameStateID.Game, 10));
        game.EndFirstRunLesson();
        game.Step(30);
        game.Root.ChangeGameState(GameStateID.Result);
        game.Step(60);

        var loading = game.System<FinalizeLoading>();
        Assert.NotNull(loading.UIGrayMat);
        var screen = game.Engine.Scene.FindObjectOfType<ResaultScreen>(includeInactive: true)!;
        var slot = game.Engine.Scene.Find(ResultScreenBuilder.ClaimSlotName)!.GetComponent<Button>()!;
        var plate = (Image)slot.TargetGraphic!;
        // Its own copy of the grey, so greying one button never greys another.
        Assert.NotSame(loading.UIGrayMat, plate.Material);
        Assert.Equal(loading.UIGrayMat!.Color, plate.Material!.Color);
        Assert.False(slot.Interactable);
        Assert.False(screen.claim!.GameObject.ActiveSelf);
        Assert.True(slot.GameObject.ActiveInHierarchy);
        var progress = slot.GetComponent<CountProgress>()!.Fill!;
        Assert.InRange(progress.FillAmount, 0.1f, 0.3f);

        Assert.True(game.StepUntil(() => screen.claim.GameObject.ActiveSelf, 60 * 8));
        var claim = screen.claim.GetComponent<RectTransform>()!.CanvasRect;
        var stand = slot.GetComponent<RectTransform>()!.CanvasRect;
        Assert.Equal(stand.Min, claim.Min);
        Assert.Equal(stand.Max, claim.Max);
    }
}
