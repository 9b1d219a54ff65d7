using Tessar.Platform;
using Tessar.Platform.Storage;
using static Tessar.Tests.Framework.TestScene;

namespace Tessar.Tests.Framework;

public class StartFailureTests
{
    /// <summary>Half-builds the player record in the start-up hooks, as the loading pass does (money paid back,
    /// the session counted), before the system after it fails.</summary>
    public sealed class RecordBuilder : JournalSystem
    {
        public override void OnGameStart() { base.OnGameStart(); player.Money += 1000; }
        public override void OnInit() { base.OnInit(); player.Money += 1000; }
        public override void OnStateEnter() { base.OnStateEnter(); player.SessionCounter++; }
    }

    /// <summary>Throws in the one start-up hook it is told to.</summary>
    public sealed class Thrower : JournalSystem
    {
        public string Hook = "";
        public override void OnGameStart() { base.OnGameStart(); if (Hook == nameof(OnGameStart)) throw new InvalidOperationException("no road"); }
        public override void OnInit() { base.OnInit(); if (Hook == nameof(OnInit)) throw new InvalidOperationException("no road"); }
        public override void OnStateEnter() { base.OnStateEnter(); if (Hook == nameof(OnStateEnter)) throw new InvalidOperationException("no road"); }
    }

    static Engine Start(string hook, out string storedBefore)
    {
        var engine = new Engine();
        SaveExtension.Save(engine.Store, new PlayerData { Money = 5, SessionCounter = 2 }, PlayerDataInstaller.saveKey);
        storedBefore = engine.Store.GetString(PlayerDataInstaller.saveKey);
        return Load(s =>
        {
            AddRoot(s, GameStateID.Loading);
            var state = AddState(s, GameStateID.Loading, typeof(RecordBuilder));
            s.Create("Thrower", state.Transform).AddComponent<Thrower>().Hook = hook;
            s.Create("SysA", state.Transform).AddComponent<SysA>();
        }, engine);
    }

    [Theory]
    [InlineData("OnGameStart")]
    [InlineData("OnInit")]
    [InlineData("OnStateEnter")]
    public void AStartUpHookThatThrows_StopsTheStateWithOneLine_AndTheStoredRecordStaysAsItWas(string hook)
    {
        using var capture = new LogCapture();
        var engine = Start(hook, out string before);
        engine.Step(5);
        var root = RootOf(engine);

        var error = Assert.Single(capture.Errors);
        Assert.Equal($"The Loading state could not start: Thrower.{hook} failed: InvalidOperationException: no road", error);
        Assert.Equal(1, engine.Log.ErrorCount); // what the run report counts
        Assert.True(root.StartFailed);
        Assert.False(root.Started);
        // The pass stopped at the thrower, and a state that did not start runs no per-frame passes.
        Assert.Equal(0, Journal.Count("SysA." + hook));
        Assert.Equal(0, Journal.Count("SysA.OnUpdate") + Journal.Count("Thrower.OnUpdate"));

        // Neither a save request, nor a pause, nor the scene going away writes the half-built record.
        root.SaveGame();
        engine.SetPaused(true);
        engine.Quit();
        engine.Dispose();
        Assert.Equal(before, engine.Store.GetString(PlayerDataInstaller.saveKey));
        Assert.Equal(5, SaveExtension.Load(engine.Store, PlayerDataInstaller.saveKey, new PlayerData()).Money);
    }

    [Fact]
    public void WithoutAFailure_TheSameSceneStartsAndSavesItsRecord()
    {
        using var capture = new LogCapture();
        var engine = Start("none", out string before);
        engine.Step(2);
        var root = RootOf(engine);
        Assert.Empty(capture.Errors);
        Assert.True(root.Started);
        Assert.False(root.StartFailed);
        Assert.Equal(1, Journal.Count("SysA.OnStateEnter"));
        root.SaveGame();
        engine.Dispose();
        Assert.NotEqual(before, engine.Store.GetString(PlayerDataInstaller.saveKey));
        Assert.Equal(2005, SaveExtension.Load(engine.Store, PlayerDataInstaller.saveKey, new PlayerData()).Money);
    }
}
