/*
 * Plays the player's way out of the base in a headless BaseScene: standing in the boarding zone
 * fills a gauge, the full gauge raises the exit signal, and the driving state begins one frame
 * later. Each test starts its own scene, steps it by whole frames and checks what changed. Tests
 * that board first let at least 70 frames pass, then call StepIntoGoZone, whose last frame already
 * counts as one of the 120 that fill the gauge at normal speed.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Base;

public class BaseExitTests
{
    static float Yaw(Transform t) => t.LocalEulerAngles.Y;

    [Theory]
    [InlineData(1f, 120)]
    [InlineData(0.5f, 240)]
    public void StandingTwoSecondsOfGameTimeInTheBoardingZoneLeavesTheBase(float timeScale, int frames)
    {
        using var s = new BaseScene().Start();
        s.Step(70); // the zones' start-up drains are over
        s.Engine.Time.TimeScale = timeScale;

        s.StepIntoGoZone();
        // StepIntoGoZone counted one frame, so this stops one short of full: 1 + 118 = 119 of 120
        // gives about 0.992, and at half speed 239 of 240 gives about 0.996.
        s.Step(frames - 2);
        Assert.Equal(0, s.ExitSignals);
        Assert.True(s.GoZone.value > 0.98f);

        s.Step();
        Assert.Equal(1, s.ExitSignals);
        Assert.Equal(0f, s.GoZone.value);
        Assert.Equal(0f, s.GoGauge.FillAmount);
    }

    [Fact]
    public void BoardingOpensTheGates_HidesTheCharacter_ClearsTheShowroom_SwitchesTheBaseOff_ThenDrives()
    {
        using var log = new LogCapture();
        using var s = new BaseScene().Start();
        var stage = s.System<BaseStageSystem>();
        Assert.Equal(1, stage.RespawnedAll);
        Assert.Equal(0, stage.RespawnedOne);
        s.Step(70);
        // Taken before boarding, so the same player can be checked idle now and running the exit
        // clip later.
        var gates = s.Base.GatesOut.Player!;
        Assert.False(gates.IsPlaying);

        s.StepIntoGoZone();
        while (s.ExitSignals == 0) s.Step();

        // The frame the gauge filled.
        Assert.True(gates.IsPlayingClip(BaseTemplate.GatesOutClip));
        Assert.False(s.Character.GameObject.ActiveSelf);
        Assert.Equal(1, stage.ShowroomClosings);
        var cars = s.Engine.Scene.FindObjectsOfType<CarComponent>();
        Assert.Equal(1 + BaseStageSystem.ShowroomCars, cars.Count);
        foreach (var car in cars)
        {
            // The player's car must carry no timer, or it would vanish during the drive along with
            // the showroom cars.
            var timer = car.GetComponent<AutoDestroy>();
            if (car == s.Game.Car) Assert.Null(timer);
            else Assert.Equal(5f, timer!.Timer);
        }
        Assert.All(s.Base.GameObject.GetComponentsInChildren<BoxCollider>(), c => Assert.False(c.Enabled));
        Assert.All(s.Base.GameObject.GetComponentsInChildren<SphereCollider>(), c => Assert.False(c.Enabled));
        Assert.True(s.Base.GameObject.GetComponentInChildren<MeshCollider>()!.Enabled); // the ground stays
        // The signal only asks for the change: the state is still Shop in this frame and becomes
        // Game in the next step.
        Assert.Equal(GameStateID.Shop, s.State);

        int exitFrame = s.Engine.Time.FrameCount;
        s.Step();
        Assert.Equal(GameStateID.Game, s.State);
        Assert.Equal(exitFrame + 1, s.System<DriveProbeSystem>().InitFrame);

        // 300 frames are the 5 seconds on the showroom timers, so only the player's car is left.
        s.Step(60 * 5);
        Assert.Single(s.Engine.Scene.FindObjectsOfType<CarComponent>());
        Assert.False(s.Game.Car!.IsDestroyed);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void OnTheFirstLaunchThereIsNoBase_TheCharacterIsHidden_AndTheDriveBeginsWithinTheFirstFrame()
    {
        // FirstLaunched is left unset and the only car has no upgrades, which makes this a first
        // run on the road chunk instead of in the base.
        using var s = new BaseScene { Record = new PlayerData { carUpgrades = { new CarUpgrade() } } }.Start();
        var stage = s.System<BaseStageSystem>();
        Assert.Null(s.Game.Base);
        Assert.Equal(0, stage.RespawnedAll);
        Assert.Equal(1, stage.RespawnedOne);
        Assert.False(s.Character.GameObject.ActiveSelf);
        Assert.Empty(s.Engine.Scene.FindObjectsOfType<AutoDestroy>());

        // The first frame drawn already belongs to the drive: no garage frame in between.
        Assert.Equal(GameStateID.Game, s.State);
        Assert.Equal(1, s.System<DriveProbeSystem>().InitFrame);
        Assert.Null(s.System<BaseInitSystem>().GoZone);
        s.Step();
        Assert.Equal(GameStateID.Game, s.State);
    }

    [Fact]
    public void TheBaseStartsInNormalTime_WhateverSlowMotionWasLeftOn()
    {
        using var s = new BaseScene();
        // Set before Start, because the reset has to happen while the scene loads and runs its
        // first frame.
        s.Engine.Time.TimeScale = 0.2f;
        s.Start();
        Assert.Equal(1f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void LeavingAtThreeQuartersSwingsTheTurntableBackFrom146To45DegreesInOneSecond()
    {
        using var s = new BaseScene().Start();
        s.Step(70);
        var placer = s.Base.UpgradePlacer!;
        Assert.Equal(45f, Yaw(placer), 2);

        s.StepIntoGoZone();
        // With the frame already counted this makes 90 of 120, a level of 0.75; a full gauge is
        // worth 135 degrees, so the table goes to 45 + 0.75 * 135 = 146.25.
        s.Step(89);
        Assert.Equal(0.75f, s.GoZone.value, 3);
        s.Step(); // the turntable follows the gauge in the next update
        Assert.Equal(146.25f, Yaw(placer), 1);

        s.MoveCharacterTo(BaseScene.CharacterStart);
        var yaws = new List<float>();
        int frames = 0;
        // The exit is noticed a few frames after the teleport, so the swing is sampled only once
        // the zone is released.
        while (s.Boarding.zoneTouched is not null)
        {
            s.Step();
            frames++;
        }
        for (int i = 0; i < 62; i++)
        {
            s.Step();
            yaws.Add(Yaw(placer));
        }
        Assert.True(frames <= 3);
        // The yaw may only fall, with a small allowance for rounding: the table must not overshoot
        // or turn the long way round.
        for (int i = 1; i < yaws.Count; i++) Assert.True(yaws[i] <= yaws[i - 1] + 1e-3f);
        Assert.InRange(yaws[30], 60f, 100f);
        Assert.Equal(45f, yaws[^1], 2);
    }

    [Fact]
    public void TheCarTurnsWithTheTurntable_AndTheSignsFaceTheCameraUpright()
    {
        using var s = new BaseScene().Start();
        s.Step(70);
        var car = s.Game.Car!.Rigid!;
        var placer = s.Base.UpgradePlacer!;
        float startYaw = Quat.ToEuler(car.Rotation).Y;

        s.StepIntoGoZone();
        s.Step(59);
        // Half a gauge turns the table 67.5 degrees; the car follows a few degrees behind.
        Assert.True(Quat.Angle(car.Rotation, placer.Rotation) < 10f, "the car keeps up with the turning table");
        // The upper bound is the table's own 67.5 degrees plus rounding, so the car may lag but
        // not run ahead.
        Assert.InRange(Quat.ToEuler(car.Rotation).Y, startYaw + 55f, startYaw + 67.6f);

        s.StepOutOfGoZone(120);
        Assert.True(Quat.Angle(car.Rotation, placer.Rotation) < 0.5f);
        Assert.Equal(startYaw, Quat.ToEuler(car.Rotation).Y, 0);

        var eye = s.Game.Cam!.Transform.Position;
        Assert.NotEmpty(s.Base.shopWindows);
        foreach (var sign in s.Base.shopWindows)
        {
            var toEye = eye - sign.Position;
            // Height is dropped because the signs turn only about the vertical; a dot product
            // above 0.999 then allows about 2.5 degrees of error.
            toEye.Y = 0f;
            var forward = sign.Forward;
            Assert.Equal(0f, forward.Y, 3);
            Assert.True(Vector3.Dot(Vector3.Normalize(toEye), forward) > 0.999f, sign.Name);
            Assert.Equal(1f, sign.Up.Y, 3);
        }
    }

    [Fact]
    public void TheBaseAllocatesNothingPerFrame_WhileTheGaugeFillsOrRests()
    {
        using var s = new BaseScene().Start();
        s.Step(100);
        s.StepIntoGoZone();
        // 11 frames are counted by now, and three tries of 20 bring that to 71 of 120, short of
        // the exit.
        s.Step(10);
        // Short windows, so that all three tries fall inside the gauge's fill.
        Assert.Equal(0, Allocations.Steady(() => s.Step(20)));

        s.StepOutOfGoZone(100);
        Assert.Equal(0, Allocations.Steady(() => s.Step(60)));
    }
}
