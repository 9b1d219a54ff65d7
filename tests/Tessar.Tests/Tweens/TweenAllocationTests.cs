/*
 * Guards the memory behaviour of the tween system: running tweens must not allocate per frame, and
 * ended ones must go back to a pool. The first test mixes transform, colour, accessor and sequence
 * tweens with endless loops and measures plain Update calls; the second repeats short batches and
 * counts what the pool holds.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Tweens;

namespace Tessar.Tests.Tweens;

public class TweenAllocationTests
{
    [Fact]
    public void FiveHundredRunningTweensAllocateNothingPerFrame()
    {
        using var s = new TweenScene();
        var tweens = s.Engine.Tweens;
        var objects = new List<GameObject>();
        for (int i = 0; i < 100; i++)
        {
            var go = s.Create("T" + i);
            go.AddComponent<Swatch>();
            objects.Add(go);
        }
        int updates = 0;
        // Made once and shared, so the loop below does not create a delegate for each tween.
        Action onUpdate = () => updates++;
        for (int i = 0; i < 100; i++)
        {
            var t = objects[i].Transform;
            var swatch = objects[i].GetComponent<Swatch>()!;
            t.TweenLocalPosition(new Vector3(i, 1, 0), 50f).SetLoops(-1, LoopType.Yoyo).OnUpdate(onUpdate);
            t.TweenLocalRotation(new Vector3(0, 180, 0), 50f).SetLoops(-1);
            swatch.TweenColor(Color.Red, 50f).SetEase(Ease.InOutElastic).SetLoops(-1);
            tweens.Sequence()
                .Append(swatch.TweenFill(0f, 10f))
                .Join(t.TweenScale(2f, 10f).SetEase(Ease.OutBounce))
                .AppendCallback(onUpdate)
                .SetLoops(-1, LoopType.Yoyo);
            tweens.To(swatch, static o => ((Swatch)o).Writes, static (o, v) => ((Swatch)o).Writes = v, 1000, 50f).SetLoops(-1);
        }
        // Five per object over 100 objects; the two tweens inside each sequence are not counted.
        Assert.Equal(500, tweens.Count);

        // Gets first-frame work, such as reading start values, out of the way before measuring.
        for (int i = 0; i < 10; i++) tweens.Update(1f / 60f, 1f / 60f);
        long allocated = Allocations.Steady(() =>
        {
            for (int i = 0; i < 600; i++) tweens.Update(1f / 60f, 1f / 60f);
        });

        Assert.Equal(0, allocated);
        // Each of 600 frames calls OnUpdate on 100 tweens, so this shows they really ran.
        Assert.True(updates > 600 * 100);
    }

    [Fact]
    public void EndedTweensAreReusedInsteadOfAllocatedAgain()
    {
        using var s = new TweenScene();
        var go = s.Create();
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 50; i++) go.Transform.TweenLocalPosition(Vector3.One * i, 0.1f);
            s.Run(0.2f);
        }
        Assert.Equal(0, s.Engine.Tweens.Count);
        // Three rounds made 150 tweens, but 50 pooled ones served them.
        Assert.Equal(50, s.Engine.Tweens.PooledCount);
    }
}
