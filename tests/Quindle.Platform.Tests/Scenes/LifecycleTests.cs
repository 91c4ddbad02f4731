/*
 * Pins down the order and number of lifecycle calls a component gets from its creation to its
 * teardown. Probes write their calls into one Journal, which a test clears between stages so that
 * each expected list covers a single stage. Outside a scene build, Awake and OnEnable run as soon
 * as a component joins an active object; inside one they wait until the build callback has
 * returned. Start and the ticks come from the frames the runner advances.
 */
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// With this step, one frame brings one FixedUpdate in the lists the tests expect.
    /// </summary>
    private static (GameHost Host, HeadlessRunner Run, Journal Journal) NewHost()
    {
        var host = new GameHost(new HostOptions());
        return (host, new HeadlessRunner(host, 0.02f), new Journal());
    }

    [Fact]
    public void FirstFrameRunsCreationStartThenTicksInOrder()
    {
        var (host, run, journal) = NewHost();
        host.Scenes.Register("S", ctx =>
        {
            var a = ctx.Create("a").AddComponent<Probe>();
            // Label and journal can be set after AddComponent here because Awake waits for the end
            // of the build; otherwise the call would go unrecorded.
            a.label = "a";
            a.journal = journal;
            var b = ctx.Create("b").AddComponent<Probe>();
            b.label = "b";
            b.journal = journal;
            // Creation must wait until the scene data is filled in.
            Assert.Empty(journal);
        });
        host.Scenes.LoadNow("S");
        // Creation goes component by component, with a's Awake and OnEnable both before b's.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);

        journal.Clear();
        run.Frame();
        // The frame goes phase by phase instead: each phase reaches both components before the
        // next one begins.
        Assert.Equal(
            new[] { "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" },
            journal);
    }

    [Fact]
    public void DisabledComponentGetsNoTicksButStartsWhenFirstEnabledAndStillGetsTeardown()
    {
        var (host, run, journal) = NewHost();
        var o = host.CreateObject("o");
        // Made by hand and attached afterwards, so that it is already disabled and has its journal
        // when Awake runs.
        var p = new Probe { label = "p", journal = journal, enabled = false };
        o.Attach(p);
        run.Frames(3);
        // Being disabled holds back OnEnable, Start and the ticks, but not Awake.
        Assert.Equal(new[] { "p.Awake" }, journal);

        journal.Clear();
        p.enabled = true;
        run.Frame();
        Assert.Equal(new[] { "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, journal);

        journal.Clear();
        p.enabled = false;
        host.DestroyImmediate(o);
        // OnDisable comes from the switch above and is not repeated by the destruction, since the
        // component is already off.
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, journal);
        Assert.False(o.Exists);
    }

    [Fact]
    public void InactiveObjectIsCreatedWhenFirstActivated()
    {
        var (host, run, journal) = NewHost();
        host.Scenes.Register("S", ctx =>
        {
            var parent = ctx.Create("screen");
            parent.SetActive(false);
            var p = ctx.Create("bar", parent).AddComponent<Probe>();
            p.label = "bar";
            p.journal = journal;
        });
        host.Scenes.LoadNow("S");
        run.Frames(2);
        Assert.Empty(journal);

        host.Find("screen");
        // The screen is inactive, so it is reached through its probe with a search that includes
        // inactive objects.
        var screen = host.FindObjectOfType<Probe>(includeInactive: true)!.transform.parent!.gameObject;
        screen.SetActive(true);
        Assert.Equal(new[] { "bar.Awake", "bar.OnEnable" }, journal);
        run.Frame();
        Assert.Contains("bar.Start", journal);
    }

    [Fact]
    public void SwitchesDuringABuildWakeEachComponentOnceInCreationOrder()
    {
        var (host, _, journal) = NewHost();
        var screen = host.CreateObject("screen");
        screen.SetActive(false);
        // Its parent is off, so this probe is still waiting for Awake when the build starts.
        Make(host.CreateObject("early", screen), "early");
        host.Scenes.Register("S", ctx =>
        {
            Make(ctx.Create("a"), "a");
            var gone = ctx.Create("gone");
            Make(gone, "gone");
            // The older component joins the queue after the newer ones; switching twice queues it once.
            screen.SetActive(true);
            screen.SetActive(false);
            screen.SetActive(true);
            // Destroyed while still queued, so it must leave no entry at all, neither Awake nor
            // OnDestroy.
            ctx.Host.DestroyImmediate(gone);
        });
        // Additive, so that the load leaves the screen made beforehand in place.
        host.Scenes.LoadNow("S", LoadSceneMode.Additive);
        // "early" was queued last but created first, and creation order decides.
        Assert.Equal(new[] { "early.Awake", "early.OnEnable", "a.Awake", "a.OnEnable" }, journal);

        // Sets the fields after AddComponent, which works because Awake is held back at each call,
        // by the inactive screen or by the running build.
        void Make(GameObject o, string label)
        {
            var p = o.AddComponent<Probe>();
            p.label = label;
            p.journal = journal;
        }
    }

    [Fact]
    public void ExceptionInATickIsLoggedAndTheLoopCarriesOn()
    {
        var (host, run, _) = NewHost();
        // Created before the healthy probe, so its exception comes first and would cut off the
        // probe's Update if it escaped.
        host.CreateObject("bad").AddComponent<Throws>();
        var ok = host.CreateObject("ok").AddComponent<Probe>();
        run.Frames(3);
        Assert.Equal(3, ok.updates);
        // One exception for each of the three frames: a component that throws is not switched off.
        Assert.Equal(3, host.Log.ExceptionCount);
        Assert.True(host.Log.Contains("boom"));
    }

    [Fact]
    public void ObjectsMadeDuringATickJoinTheLoopInTheNextPass()
    {
        var (host, run, journal) = NewHost();
        var spawner = host.CreateObject("spawner").AddComponent<Spawner>();
        spawner.journal = journal;
        run.Frame();
        // The child is created during Update, yet gets no LateUpdate in that same frame; its Start
        // waits for the next one.
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, journal);
        journal.Clear();
        run.Frame();
        Assert.Equal(new[] { "child.Start", "child.FixedUpdate", "child.Update", "child.LateUpdate" }, journal);
    }

    [Fact]
    public void OnlyOverriddenTicksAreCalled()
    {
        var info = ComponentTypeInfo.Of(typeof(UpdateOnly));
        Assert.True(info.HasUpdate);
        Assert.False(info.HasFixedUpdate);
        Assert.False(info.HasLateUpdate);
    }

    private sealed class Throws : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class UpdateOnly : Component
    {
        /// <summary>
        /// An empty body still counts as an override, which is what HasUpdate reports.
        /// </summary>
        protected internal override void Update()
        {
        }
    }

    private sealed class Spawner : Component
    {
        public Journal? journal;
        /// <summary>
        /// Limits the spawner to one child; a second would add its own Awake and OnEnable to the
        /// next frame's list.
        /// </summary>
        private bool _done;

        protected internal override void Update()
        {
            if (_done)
            {
                return;
            }

            _done = true;
            var o = Host.CreateObject("child");
            // The journal goes in before Attach, because Attach runs Awake at once.
            var p = new Probe { label = "child", journal = journal };
            o.Attach(p);
        }
    }
}
