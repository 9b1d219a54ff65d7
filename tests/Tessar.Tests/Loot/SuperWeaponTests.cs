/*
 * Drives a LootScene through the life of a super weapon and reads the outcome from the first
 * mount, the game's cannons list and the armed flag. A test builds its scene with Start, launches
 * the ball with BreakBoxAt or CheatSuperWeapon, then steps time to points just before and just
 * after a deadline. Deadlines count from the launch: the ball flies for LootBoxSystem.FlightTime,
 * and the weapon then lasts Config.superWeaponTime. The tests of incomplete set-ups open a
 * LogCapture before the launch, so the logged error can be checked together with the state left
 * behind.
 */
using System.Numerics;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Loot;

/// <summary>The loot box's super weapon on a stand-in car: the ball's flight, the swap on the first mount only, the
/// timed restore in scaled time, overlapping boxes, and what happens when the configuration or the car falls short.</summary>
public class SuperWeaponTests
{
    /// <summary>
    /// Compared for equality with the name on the mount, before the ball lands and after the
    /// restore; super cannons are recognised by their "SuperCannon_" prefix instead.
    /// </summary>
    const string Regular = "Cannon_0";

    /// <summary>
    /// The setup callback runs before the scene starts, so changes to the configuration or the
    /// number of cannons are in place when the car is built. The caller owns the returned scene and
    /// disposes it with using.
    /// </summary>
    static LootScene Start(Action<LootScene>? setup = null)
    {
        var s = new LootScene();
        setup?.Invoke(s);
        return s.Start();
    }

    [Fact]
    public void TheBall_FliesFromTheBoxToAboveTheFirstMountInOneSecond_OverAnArc_WithTheWeaponArmedFromTheStart()
    {
        using var s = Start();
        var box = new Vector3(6f, 0f, 30f);
        Assert.False(s.Game.superWeaponArmed);
        s.BreakBoxAt(box);
        Assert.True(s.Game.superWeaponArmed);

        // The ball is looked up under the mount, so its LocalPosition is relative to the mount and
        // the landing point is simply MountHeight straight up, wherever the car stands.
        var ball = s.Mount(0).Find("Ball");
        Assert.NotNull(ball);
        Assert.True(Vector3.Distance(box, ball!.Position) < 0.01f, $"the ball starts at {ball.Position}");
        var start = ball.LocalPosition;
        var end = new Vector3(0f, LootBoxSystem.MountHeight, 0f);

        s.Step(0.5f);
        // The point halfway along the straight line is the baseline, so the check measures just
        // the height the arc adds. Three quarters of ArcHeight is enough to pass, which leaves
        // room for whole frames not landing exactly on 0.5 s.
        var mid = ball.LocalPosition;
        var straight = Vector3.Lerp(start, end, 0.5f);
        Assert.True(mid.Y - straight.Y > LootBoxSystem.ArcHeight * 0.75f, $"the ball is only {mid.Y - straight.Y} above the straight line halfway");
        Assert.Equal(Regular, s.OnMount(0));

        // Now 0.95 s into the flight: the ball is close to its end, but the regular cannon must
        // still be there, because the swap belongs to the landing.
        s.Step(0.45f);
        Assert.True(Vector3.Distance(end, ball.LocalPosition) < 0.3f, $"the ball is at {ball.LocalPosition} just before landing");
        Assert.Equal(Regular, s.OnMount(0));

        // This step crosses the landing, from 0.95 s to 1.05 s. The ball gets another 0.1 s to
        // disappear, since its removal need not fall in the same frame as the swap.
        s.Step(0.1f);
        Assert.StartsWith("SuperCannon_", s.OnMount(0));
        Assert.True(s.Game.superWeaponArmed);
        s.Step(0.1f);
        Assert.True(ball.GameObject.IsDestroyed || s.Mount(0).Find("Ball") is null, "the ball outlived its flight");
        Assert.NotNull(s.Mount(0).Find("Puff"));
    }

    [Theory]
    [InlineData(15f, 1f)]
    [InlineData(15f, 0.5f)]
    [InlineData(3f, 2f)]
    [InlineData(3f, 0.25f)]
    public void TheRegularCannon_IsBackOneSecondPlusTheSuperWeaponTime_InGameTime(float superTime, float timeScale)
    {
        using var s = Start(l => l.Config.superWeaponTime = superTime);
        s.Engine.Time.TimeScale = timeScale;
        s.BreakBoxAt(Vector3.Zero);
        // Game time is frame time times the scale: the restore is due after (1 + superTime) / scale real seconds.
        float due = (LootBoxSystem.FlightTime + superTime) / timeScale;
        // The margins are divided by the scale too, so they stay the same in game time. With 15 s
        // at scale 0.5, due is 32 real seconds; the first step ends at 31.8, which is 15.9 game
        // seconds, and the second at 32.1, which is 16.05.
        s.Step(due - 0.1f / timeScale);
        Assert.StartsWith("SuperCannon_", s.OnMount(0));
        Assert.True(s.Game.superWeaponArmed);
        s.Step(0.15f / timeScale);
        Assert.Equal(Regular, s.OnMount(0));
        Assert.False(s.Game.superWeaponArmed);
        // The cannon on the mount and the list entry must be one object; a list still holding the
        // removed super cannon would leave the game firing something that is gone.
        Assert.Same(s.CannonsOn(0)[0], s.Game.cannons[0]);
    }

    [Fact]
    public void SlowingTimeHalfwayThrough_StretchesTheSuperWeaponInRealTime()
    {
        using var s = Start(l => l.Config.superWeaponTime = 4f);
        s.BreakBoxAt(Vector3.Zero);
        // At normal pace this covers the 1 s flight and the first 2 s of the weapon's 4. By the
        // next check 10.6 real seconds have gone by, so a timer counting real time would have
        // ended the weapon long before.
        s.Step(3f);                     // 3 s of game time gone
        s.Engine.Time.TimeScale = 0.25f;
        s.Step(7.6f);                   // 1.9 s more: 4.9 of 5
        Assert.StartsWith("SuperCannon_", s.OnMount(0));
        s.Step(0.8f);                   // 0.2 s more: 5.1 of 5
        Assert.Equal(Regular, s.OnMount(0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EachSuperWeapon_MountsItsOwnCannon_WithTheRecordsCoefficients_AndFiresTheFrameAfterWithTheFingerDown(int weapon)
    {
        using var s = Start();
        // The cheat sends the ball for a given weapon number without a box, which lets one test
        // body cover the four records.
        s.Loot.CheatSuperWeapon(weapon);
        // The 0.02 s past the flight gets the cannon mounted while the finger is still up, so no
        // shot has been fired before the bullets are counted.
        s.Step(LootBoxSystem.FlightTime + 0.02f);
        var cannon = s.Game.cannons[0];
        var record = s.Config.superWeapons[weapon];
        Assert.Equal("SuperCannon_" + SuperCannonModels.NameOf(weapon), cannon.Name);
        Assert.Same(cannon, s.CannonsOn(0)[0]);
        Assert.Equal(record.damageCoeff, cannon.damageCoeff);
        Assert.Equal(record.FireRateCoeff, cannon.fireRateCoeff);
        Assert.Equal(record.BulletsCount, cannon.bulletsCount);
        Assert.Equal(record.bulletSpeed, cannon.bulletSpeed);
        Assert.Equal(record.ExplosionRadius, cannon.explosionRadius);
        Assert.Equal(SuperCannonModels.BulletOf(weapon), cannon.BulletPrefab!.Path);
        Assert.True(cannon.Pivots.Count > 0 && cannon.Pivots.Count == cannon.Burrels.Count);

        s.Game.fingerTouched = true;
        // Bullets already in the list are counted first, so the difference is what one frame
        // fires, and index "before" is the first new round. That round comes from the super cannon
        // because slot 0 fires first.
        int before = s.Game.bullets.Count;
        s.Engine.Frame(TestScene.Dt);
        // The super cannon fires first (its slot comes first), then the regular cannon on the second mount.
        Assert.Equal(record.BulletsCount + 1, s.Game.bullets.Count - before);
        var round = s.Game.bullets[before];
        Assert.Equal(record.damageCoeff * 10f, round.damage, 3);
    }

    [Fact]
    public void TheRocketPodsRounds_BlastAsWideAsItsRecordSays()
    {
        using var s = Start();
        var record = s.Config.superWeapons[2];
        // The rocket is instantiated straight from its template, with no cannon to hand it a
        // radius, so the value checked is the one the template itself carries. It has to agree
        // with record 2.
        var rocket = s.Engine.Scene.Instantiate(s.Engine.Templates.Load(LootFx.Rocket)!).GetComponent<BulletComponent>()!;
        Assert.Equal(record.ExplosionRadius, rocket.explosionRadius);
    }

    [Fact]
    public void OnlyTheFirstMountChanges_TheOtherCannonStaysTheSameObjectInItsSlot()
    {
        using var s = Start(l => l.Cannons = 2);
        // Kept from before the launch, so the later checks compare object identity: a second
        // cannon rebuilt with the same name would fail them.
        var second = s.Game.cannons[1];
        s.BreakBoxAt(Vector3.Zero);
        s.Step(1.1f);
        Assert.Equal(2, s.Game.cannons.Count);
        Assert.StartsWith("SuperCannon_", s.Game.cannons[0].Name);
        Assert.Same(second, s.Game.cannons[1]);
        Assert.Same(second, s.CannonsOn(1).Single());
        s.Step(15f);
        Assert.Equal(Regular, s.Game.cannons[0].Name);
        Assert.Same(second, s.Game.cannons[1]);
        // The restored cannon is a newly placed one, so its index has to be set again to match
        // slot 0.
        Assert.Equal(0, s.Game.cannons[0].index);
    }

    [Fact]
    public void TheRestoredRegularCannon_FiresAtTheConfiguredBulletSpeed_AsWhenTheCarWasBuilt()
    {
        using var s = Start(l => l.Config.superWeaponTime = 2f);
        // Read before the launch, because the cannon measured here is replaced twice: by the super
        // cannon at 1 s and by the restored regular one at 3 s.
        float mounted = s.Game.cannons[0].bulletSpeed;
        Assert.Equal(s.Config.bulletSpeed, mounted);
        s.BreakBoxAt(Vector3.Zero);
        s.Step(3.1f);
        Assert.Equal(Regular, s.Game.cannons[0].Name);
        Assert.Equal(mounted, s.Game.cannons[0].bulletSpeed);
    }

    /// <summary>A second box broken while the first weapon runs: (when, in game seconds after the first; when the
    /// second's own cannon must still be on; when the regular cannon is back).</summary>
    [Theory]
    [InlineData(0.5f, 16.2f, 16.7f)]    // the second ball lands while the first weapon has just been mounted
    [InlineData(5f, 20.8f, 21.2f)]      // the first weapon's end must not cut the second one short
    [InlineData(15.5f, 0f, 31.7f)]      // the second ball is in the air when the first weapon ends
    public void OverlappingBoxes_EachWeaponKeepsItsFullTime_OneCannonOnTheMountThroughout(float secondAt, float stillSuperAt, float regularAt)
    {
        using var s = Start(l => l.Cannons = 1);
        // The boxes use different weapon numbers, 0 and then 3, so the cannon's name tells whose
        // weapon is on the mount: the second box's is SuperCannon_RailGun.
        s.Game.superWeaponNumber = 0;
        s.BreakBoxAt(Vector3.Zero);
        float t = 0f;
        bool secondSent = false;
        string? secondCannonName = null;
        while (t < regularAt)
        {
            // The second weapon's end is counted from its own landing. Sent at 5 s, it lands at 6
            // s and runs 15 s to 21 s, between the 20.8 and 21.2 of that row; the first weapon's
            // end at 16 s must pass without effect.
            if (!secondSent && t >= secondAt)
            {
                secondSent = true;
                s.Game.superWeaponNumber = 3;
                s.BreakBoxAt(new Vector3(3f, 0f, 10f));
            }
            s.Engine.Frame(TestScene.Dt);
            t += TestScene.Dt;
            // Checked after every frame, because a swap that leaves the old cannon behind, or
            // empties the mount for a moment, would not show in the final state.
            Assert.Single(s.CannonsOn(0));
            Assert.Same(s.CannonsOn(0)[0], s.Game.cannons[0]);
            // The ??= keeps the name seen on the first frame more than 1.05 s after the second
            // launch, so it shows what the landing put there and later frames cannot overwrite it.
            if (secondSent && t > secondAt + 1.05f) secondCannonName ??= s.Game.cannons[0].Name;
            // Adding up frame times rarely hits a given moment exactly, so a window of half a
            // frame to either side picks the nearest frame. A stillSuperAt of 0 turns the check
            // off.
            if (stillSuperAt > 0f && MathF.Abs(t - stillSuperAt) < TestScene.Dt / 2)
            {
                Assert.Equal("SuperCannon_RailGun", s.Game.cannons[0].Name);
                Assert.True(s.Game.superWeaponArmed);
            }
            // The flag must stay up even where the first weapon ends with the second ball still in
            // the air, between 16 s and 16.5 s in the last row. Checking stops 0.3 s early because
            // the disarm itself falls shortly before regularAt.
            if (t < regularAt - 0.3f) Assert.True(s.Game.superWeaponArmed, $"disarmed at {t:F2}");
        }
        Assert.Equal("SuperCannon_RailGun", secondCannonName);
        Assert.Equal(Regular, s.OnMount(0));
        Assert.False(s.Game.superWeaponArmed);
        Assert.Equal(0, s.Loot.ActiveCount);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(99)]
    public void ACheatForASuperWeaponThatDoesNotExist_SaysSo_AndChangesNothing(int number)
    {
        using var s = Start();
        using var log = new LogCapture();
        // Set to a valid number first, so a rejected cheat that had still stored its own number
        // would be noticed. The rows -1 and 4 lie just outside the valid 0 to 3.
        s.Game.superWeaponNumber = 1;
        s.Loot.CheatSuperWeapon(number);
        // Longer than the 1 s flight, so a ball sent by mistake would have landed and swapped the
        // cannon by now.
        s.Step(1.2f);
        Assert.Contains(log.Errors, e => e.Contains($"no super weapon {number}"));
        Assert.Equal(1, s.Game.superWeaponNumber);
        Assert.False(s.Game.superWeaponArmed);
        Assert.Equal(Regular, s.OnMount(0));
    }

    [Fact]
    public void ABoxBrokenWithNoSuperWeaponsConfigured_SaysSo_AndTheCarKeepsItsCannon()
    {
        using var s = Start(l => l.ExtraScene = _ => l.Config.superWeapons.Clear());
        using var log = new LogCapture();
        s.BreakBoxAt(Vector3.Zero);
        s.Step(1.2f);
        // The message has to give both the number asked for and how many are configured, which
        // tells an empty list from a wrong number.
        Assert.Contains(log.Errors, e => e.Contains("no super weapon 0") && e.Contains("0 are configured"));
        Assert.False(s.Game.superWeaponArmed);
        Assert.Equal(Regular, s.OnMount(0));
    }

    [Fact]
    public void ACarWithoutCannonMounts_GetsNoSuperWeapon_AndTheRunCarriesOn()
    {
        using var s = Start(l => l.Cannons = 0);
        using var log = new LogCapture();
        s.BreakBoxAt(Vector3.Zero);
        s.Step(1.2f);
        Assert.Contains(log.Errors, e => e.Contains("no cannon mount"));
        Assert.False(s.Game.superWeaponArmed);
        Assert.Empty(s.Game.cannons);
    }

    [Fact]
    public void TheCarGoneWhileTheBallFlies_NothingIsMounted_AndTheWeaponDisarmsOnTime()
    {
        using var s = Start(l => l.Config.superWeaponTime = 2f);
        using var log = new LogCapture();
        s.BreakBoxAt(Vector3.Zero);
        s.Step(0.5f);
        // The car goes at 0.5 s, in mid-flight, so the failure comes at the landing and not at the
        // launch. At 1.2 s the error is logged and the flag is still up; at 3.2 s the 1 s flight
        // and 2 s weapon are over, and the flag must have dropped although nothing was mounted.
        s.Engine.Scene.Destroy(s.Game.Car!.GameObject);
        s.Step(0.7f);
        Assert.Contains(log.Errors, e => e.Contains("no car"));
        Assert.True(s.Game.superWeaponArmed);
        s.Step(2f);
        Assert.False(s.Game.superWeaponArmed);
    }

    [Fact]
    public void WithNoRegularCannonToPutBack_TheSuperCannonIsLeft_AndTheWeaponStillDisarms()
    {
        using var s = Start(l => { l.WithUpgradeModels = false; l.Config.superWeaponTime = 2f; });
        using var log = new LogCapture();
        s.BreakBoxAt(Vector3.Zero);
        // Just past 1 s of flight and 2 s of weapon, when the restore is attempted. Finding no
        // model for the regular cannon must not stop the disarm that belongs to the same moment.
        s.Step(3.05f);
        Assert.Contains(log.Errors, e => e.Contains("no upgrade models"));
        Assert.False(s.Game.superWeaponArmed);
    }

    [Fact]
    public void ASuperWeaponWithoutACannonTemplate_BoostsTheRegularCannonWithItsCoefficients()
    {
        // Without a prefab there is nothing to swap in, so the landing must leave the regular
        // cannon in place and raise its bullet count to the 6 expected of record 1.
        using var s = Start(l => l.ExtraScene = _ => l.Config.superWeapons[1].prefab = null);
        using var log = new LogCapture();
        s.Loot.CheatSuperWeapon(1);
        s.Step(1.05f);
        Assert.Contains(log.Errors, e => e.Contains("no cannon template"));
        Assert.Equal(Regular, s.Game.cannons[0].Name);
        Assert.Equal(6, s.Game.cannons[0].bulletsCount);
    }
}
