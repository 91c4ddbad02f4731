/*
 * Covers replacing, adding and unloading scenes, and what becomes of their objects. Scenes are
 * registered as callbacks that create objects through a context. LoadNow builds one at once, while
 * LoadScene, LoadSceneAsync and UnloadSceneAsync leave a request that the next frame carries out,
 * so the tests check the state on both sides of a Frame call. DestroysOnTeardown reaches into
 * another scene while its own is being torn down.
 */
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Tests.Scenes;

public class SceneLoadingTests
{
    [Fact]
    public void SingleLoadTearsDownTheOldSceneButKeepsSurvivors()
    {
        var host = new GameHost(new HostOptions());
        var run = new HeadlessRunner(host);
        var journal = new Journal();
        host.Scenes.Register("A", ctx =>
        {
            var p = ctx.Create("inA").AddComponent<Probe>();
            p.label = "a";
            p.journal = journal;
            var keeper = ctx.Create("keeper");
            var k = keeper.AddComponent<Probe>();
            k.label = "keeper";
            k.journal = journal;
            // Takes the keeper out of the scene swap, so it outlives scene A without an OnDestroy
            // call.
            ctx.Host.DontDestroyOnLoad(keeper);
        });
        host.Scenes.Register("B", ctx => ctx.Create("inB"));
        host.Scenes.LoadNow("A");
        run.Frame();
        // Drops the entries from creation and the first frame, leaving those made from the scene
        // change on.
        journal.Clear();

        host.Scenes.LoadScene("B");
        Assert.NotNull(host.Find("inA")); // takes effect at the end of the frame
        run.Frame();
        Assert.Contains("a.OnDestroy", journal);
        Assert.DoesNotContain("keeper.OnDestroy", journal);
        Assert.Null(host.Find("inA"));
        Assert.NotNull(host.Find("keeper"));
        Assert.NotNull(host.Find("inB"));
        Assert.Equal("B", host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void AdditiveLoadAndAsyncUnload()
    {
        var host = new GameHost(new HostOptions());
        var run = new HeadlessRunner(host);
        host.Scenes.Register("Host", ctx => ctx.Create("hostObj"));
        host.Scenes.Register("Race", ctx => ctx.Create("raceObj"));
        host.Scenes.LoadNow("Host");
        var op = host.Scenes.LoadSceneAsync("Race", LoadSceneMode.Additive);
        // The request has been accepted but the scene is not built until the frame runs.
        Assert.False(op.isDone);
        run.Frame();
        Assert.True(op.isDone);
        // An additive load leaves the first scene as the active one.
        Assert.Equal("Host", host.Scenes.ActiveSceneName);
        Assert.NotNull(host.Find("hostObj"));
        Assert.NotNull(host.Find("raceObj"));

        var unload = host.Scenes.UnloadSceneAsync("Race");
        run.Frame();
        Assert.True(unload.isDone);
        Assert.Null(host.Find("raceObj"));
        Assert.NotNull(host.Find("hostObj"));
        Assert.Single(host.Scenes.LoadedScenes);
    }

    [Fact]
    public void UnloadDropsEveryObjectOfTheSceneAndOnlyThose()
    {
        var host = new GameHost(new HostOptions());
        var run = new HeadlessRunner(host);
        host.Scenes.Register("Host", ctx =>
        {
            ctx.Create("hostObj");
            ctx.Create("doomed");
        });
        host.Scenes.Register("Race", ctx =>
        {
            var root = ctx.Create("raceRoot");
            // A child object, to show that the unload empties the scene's list of nested objects
            // as well as top-level ones.
            ctx.Create("raceChild", root);
            // A teardown step that destroys an object of the other scene, which stays loaded.
            ctx.Create("raceTail").AddComponent<DestroysOnTeardown>().target = ctx.Host.Find("doomed");
        });
        // Host must be loaded first, because Race's build looks up "doomed" in it.
        host.Scenes.LoadNow("Host");
        host.Scenes.LoadNow("Race", LoadSceneMode.Additive);
        run.Frame();
        // Fetched before the unload, so that its object list can still be read once the scene is
        // gone.
        var race = host.Scenes.GetSceneByName("Race")!;

        host.Scenes.UnloadSceneAsync("Race");
        run.Frame();
        Assert.Empty(race.Objects);
        var hostScene = host.Scenes.GetSceneByName("Host")!;
        // "doomed" was removed from this list in the middle of Race's teardown, while its
        // neighbour had to stay.
        Assert.Equal(new[] { "hostObj" }, hostScene.Objects.Select(o => o.name));

        // After the teardown an object destroyed on its own leaves its scene's list at once again.
        host.DestroyImmediate(host.Find("hostObj")!);
        Assert.Empty(hostScene.Objects);
    }

    [Fact]
    public void UnknownSceneIsAnErrorLineNotACrash()
    {
        var host = new GameHost(new HostOptions());
        var op = host.Scenes.LoadSceneAsync("Nowhere");
        new HeadlessRunner(host).Frames(2);
        // The operation is handed back but never completes, so code that waits for isDone would
        // wait forever on an unknown name.
        Assert.False(op.isDone);
        // Two frames run but one error is logged, so the failed request is not tried again each
        // frame.
        Assert.Equal(1, host.Log.ErrorCount);
    }
}

/// <summary>Destroys another object in its own teardown.</summary>
public sealed class DestroysOnTeardown : Component
{
    public GameObject? target;

    protected internal override void OnDestroy()
    {
        // Without a target, the teardown does nothing further.
        if (target is not null)
        {
            // Destroys at once rather than at the end of the frame, so the target's scene list
            // changes while this scene's unload is still under way.
            Host.DestroyImmediate(target);
        }
    }
}
