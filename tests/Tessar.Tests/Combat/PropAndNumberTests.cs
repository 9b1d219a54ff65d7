/*
 * Checks how bullets break destructible props and loot boxes, and how the floating damage numbers
 * are capped, placed and recycled. Each test starts its own CombatScene, hands a bullet and a
 * collider straight to scene.Hit or asks for a number with FloatingText, then steps frames so
 * timed effects can run. A default step is a sixtieth of a second, so waits are frame counts.
 * Numbers from enemies and from props sit in separate lists, on scene.Destroyer and scene.Props.
 */
using System.Numerics;
using Tessar.Platform;

namespace Tessar.Tests.Combat;

public class PropAndNumberTests
{
    /// <summary>
    /// High above what the tests place, so a tracer meets nothing by itself and only the collider
    /// passed to Hit counts.
    /// </summary>
    static readonly Vector3 Sky = new(0, 300, 0);

    static BulletComponent Tracer(CombatScene scene, float damage) =>
        scene.SpawnBullet(CombatTemplates.Tracer, Sky, Quaternion.Identity, damage);

    /// <summary>
    /// The payout drops the fraction of the cost, not of the balance: 100.5 plus a cost of 7.9
    /// gives 107.5, and 0.99 pays nothing.
    /// </summary>
    [Theory]
    [InlineData(7.9f, 7f)]
    [InlineData(5f, 5f)]
    [InlineData(0.99f, 0f)]
    public void ABrokenPropPaysItsWholeCostAtOnce(float cost, float paid)
    {
        using var scene = new CombatScene().Start();
        scene.Player.Money = 100.5f;
        var prop = scene.AddProp(new Vector3(0, 0, 30), 10f, cost);
        // 10 health less 4 leaves 6, so nothing is paid yet; the second hit of exactly 6 reaches
        // zero and breaks the prop.
        scene.Hit(Tracer(scene, 4f), prop.colliderr!);
        Assert.Equal(100.5f, scene.Player.Money);
        scene.Hit(Tracer(scene, 6f), prop.colliderr!);
        Assert.Equal(100.5f + paid, scene.Player.Money);
    }

    [Fact]
    public void ABrokenProp_FallsApart_AndLetsTheNextBulletPass()
    {
        using var scene = new CombatScene().Start();
        var prop = scene.AddProp(new Vector3(0, 0, 30), 5f, 3f);
        var collider = prop.colliderr!;
        scene.Hit(Tracer(scene, 10f), collider);

        Assert.False(collider.Enabled);
        Assert.Equal(HitDestructibleSystem.Untagged, collider.GameObject.Tag);
        Assert.All(prop.colliders, c => Assert.True(c.Enabled));
        Assert.All(prop.rigids, r => Assert.False(r.IsKinematic));
        scene.Step();
        Assert.True(prop.IsDestroyed);
        Assert.False(prop.GameObject.IsDestroyed);

        var next = Tracer(scene, 10f);
        // The old collider is untagged now, so this hit neither pays the 3 again nor uses up the
        // bullet.
        scene.Hit(next, collider);
        Assert.Equal(3f, scene.Player.Money);
        Assert.Contains(next, scene.Game.bullets);
    }

    [Fact]
    public void ABrokenLootBox_OpensItsLid_AndAnnouncesWhereItWas()
    {
        using var scene = new CombatScene().Start();
        var box = scene.AddProp(new Vector3(6, 0, 40), 5f, 0f, lootbox: true);
        var opened = new List<Vector3>();
        scene.Engine.Signals.Get<SignalLootBoxDestroyed>().AddListener(opened.Add);
        scene.Hit(Tracer(scene, 10f), box.colliderr!);
        Assert.Equal([new Vector3(6, 0, 40)], opened);
        scene.Step(30);
        var lid = box.Transform.GetChild(0).GetChild(1);
        Assert.True(Quat.Angle(Quat.Euler(-100f, 0f, 0f), lid.LocalRotation) < 0.1f);
    }

    [Fact]
    public void NoMoreThanThirtyNumbersAreUpAtOnce_AndEachGoesAfterASecond()
    {
        using var scene = new CombatScene().Start();
        var hp = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 30));
        for (int i = 0; i < 31; i++) scene.Destroyer.FloatingText(3f, hp.Transform);
        // A copy, because the live list empties as the numbers expire and each one is still
        // inspected afterwards.
        var shown = scene.Destroyer.floatingTexts.ToList();
        Assert.Equal(30, shown.Count);
        Assert.All(shown, t => Assert.Equal("-3", t.text!.Value));

        // 55 frames are about 0.92 s, just short of the one-second life; the 10 after them make
        // 1.08 s, just past it.
        scene.Step(55);
        Assert.Equal(30, scene.Destroyer.floatingTexts.Count);
        scene.Step(10);
        Assert.Empty(scene.Destroyer.floatingTexts);
        Assert.All(shown, t => Assert.False(t.GameObject.ActiveSelf));

        // The next numbers reuse the ones that went.
        int created = scene.Pool.CreatedCount;
        scene.Destroyer.FloatingText(12.6f, hp.Transform);
        Assert.Equal(created, scene.Pool.CreatedCount);
        Assert.Equal("-13", scene.Destroyer.floatingTexts[0].text!.Value);
    }

    [Fact]
    public void ANumberAppearsAboveTheHitPoint_OnTheScreenLayer()
    {
        using var scene = new CombatScene().Start();
        var hp = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 30));
        scene.Destroyer.FloatingText(5f, hp.Transform);
        var number = scene.Destroyer.floatingTexts[0];
        Assert.Same(scene.FloatingScreen, number.Transform.Parent);
        var rect = number.GetComponent<Tessar.Platform.UI.RectTransform>()!;
        var cam = scene.Game.Cam!;
        var under = cam.WorldToScreenPoint(hp.Transform.Position);
        // Turns canvas units into screen pixels for a canvas 1920 high; a 960 pixel screen gives a
        // factor of 0.5.
        var at = rect.CanvasPosition * (scene.Engine.ScreenHeight / 1920f);
        // 2 to 6 units above the enemy: higher on the screen, and within a few units to the side.
        Assert.True(at.Y > under.Y);
        Assert.True(MathF.Abs(at.X - under.X) < 60f);
    }

    [Theory]
    [InlineData(0f, 0f, 30f, true)]       // ahead, in view
    [InlineData(0f, 0f, -25f, false)]     // behind the camera: would project mirrored into a top corner
    [InlineData(-40f, 0f, -12f, false)]   // behind and to the side
    [InlineData(300f, 0f, 30f, false)]    // far off the side of the screen
    public void ANumberShowsOnlyForAHitThatIsOnTheScreen(float x, float y, float z, bool shown)
    {
        using var scene = new CombatScene().Start();
        var cam = scene.Game.Cam!.Transform;
        var at = new Vector3(x, y, z);
        // Behind the camera, z and x run along the camera's own axes, so the point is behind it
        // however it stands or tilts.
        if (z < 0f) at = cam.Position + cam.Forward * z + cam.Right * x;
        var hp = scene.AddEnemy(enemyType.light, at);
        // Confirms the row's premise first. The point 300 to the side still has positive depth, so
        // x needs its own condition.
        Assert.Equal(shown, scene.Game.Cam!.WorldToScreenPoint(at + Vector3.UnitY * 4f).Z > 0f && x < 100f);
        scene.Destroyer.FloatingText(5f, hp.Transform);
        Assert.Equal(shown ? 1 : 0, scene.Destroyer.floatingTexts.Count);
    }

    [Fact]
    public void APropsNumbers_RemoveThemselvesToo()
    {
        using var scene = new CombatScene().Start();
        var prop = scene.AddProp(new Vector3(0, 0, 30), 100f, 0f);
        // Three hits of 10 leave 70 of 100 health, so the numbers must expire while the prop still
        // stands.
        for (int i = 0; i < 3; i++) scene.Hit(Tracer(scene, 10f), prop.colliderr!);
        var shown = scene.Props.floatingTexts.ToList();
        Assert.Equal(3, shown.Count);
        Assert.Equal("-10", shown[0].text!.Value);
        scene.Step(65);
        Assert.Empty(scene.Props.floatingTexts);
        Assert.All(shown, t => Assert.False(t.GameObject.ActiveSelf));
    }
}
