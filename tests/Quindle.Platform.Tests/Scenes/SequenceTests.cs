/*
 * Runs sequences and delayed named calls on a headless host and checks on which frame each one
 * acts. Each test builds its own GameHost, adds a component from the bottom of the class, and
 * steps frames through a HeadlessRunner. The components append words to a list as they run, so the
 * order of the list is the order of execution. Frames are 0.1 s long where timing matters, which
 * lets the tests count seconds in frames.
 */
using System.Collections;
using Quindle.Platform.Scenes;
using Quindle.Platform.Sequences;

namespace Quindle.Platform.Tests.Scenes;

public class SequenceTests
{
    [Fact]
    public void WaitsResumeAtTheRightFrames()
    {
        var host = new GameHost(new HostOptions());
        var run = new HeadlessRunner(host, 0.1f);
        var c = host.CreateObject("o").AddComponent<Sequencer>();
        c.StartSequence(c.Steps());
        Assert.Equal(new[] { "begin" }, c.log); // the first step runs inside the call

        run.Frame(); // frame 1: the one-frame wait ends
        Assert.Equal(new[] { "begin", "after frame", "end of frame" }, c.log);

        // The 0.5 s wait began during frame 1, at 0.1 s. Five frames in, only about 0.4 s of it
        // has passed, so the text must still be missing; the sixth frame completes it.
        run.Frames(4); // 0.5 s of game time in all
        Assert.DoesNotContain("after 0.5 s", c.log);
        run.Frame();
        Assert.Contains("after 0.5 s", c.log);

        // One frame must both end the WaitUntil and enter the nested sequence, so the two words
        // are the last entries after a single step.
        c.flag = true;
        run.Frame();
        Assert.Equal("until", c.log[^2]);
        Assert.Equal("nested", c.log[^1]);
    }

    [Fact]
    public void SequenceWaitsForASceneLoadToFinish()
    {
        var host = new GameHost(new HostOptions());
        var run = new HeadlessRunner(host);
        host.Scenes.Register("Next", _ => { });
        var keeper = host.CreateObject("keeper");
        // Loading a scene would otherwise take the keeper away with the old scene, and a sequence
        // ends with its component, so "loaded Next" could not be logged.
        host.DontDestroyOnLoad(keeper);
        var c = keeper.AddComponent<Sequencer>();
        c.StartSequence(c.Load());
        run.Frame();
        Assert.Equal("Next", host.Scenes.ActiveSceneName);
        run.Frame();
        Assert.Equal(new[] { "loading", "loaded Next" }, c.log);
    }

    [Fact]
    public void DeferredCallsRunOnceWhenDueAndEndWithTheirComponent()
    {
        var host = new GameHost(new HostOptions());
        var run = new HeadlessRunner(host, 0.1f);
        var o = host.CreateObject("o");
        var c = o.AddComponent<Sequencer>();
        c.Invoke(nameof(Sequencer.Mark), 0.3f);
        Assert.True(c.IsInvoking(nameof(Sequencer.Mark)));
        // Two frames make 0.2 s, short of the 0.3 s delay, and four make 0.4 s. Checking on both
        // sides of the due time keeps float rounding at 0.3 s from deciding the result.
        run.Frames(2);
        Assert.Empty(c.log);
        run.Frames(2);
        Assert.Equal(new[] { "mark" }, c.log);
        run.Frames(5);
        Assert.Single(c.log);

        // The second Mark is still waiting when the object goes, so "mark" appears only from the
        // earlier call. "tick" is there because the first step of Forever runs inside
        // StartSequence, before the destroy.
        c.Invoke(nameof(Sequencer.Mark), 0.3f);
        c.StartSequence(c.Forever());
        host.Destroy(o);
        run.Frames(5);
        Assert.Equal(new[] { "mark", "tick" }, c.log);
        Assert.Equal(0, host.Sequences.RunningCount);
    }

    [Fact]
    public void CancelAndUnknownNames()
    {
        var host = new GameHost(new HostOptions());
        var run = new HeadlessRunner(host, 0.1f);
        var c = host.CreateObject("o").AddComponent<Sequencer>();
        c.Invoke(nameof(Sequencer.Mark), 0.1f);
        c.CancelInvoke(nameof(Sequencer.Mark));
        // A name that matches no method must not throw out of the frame loop; it shows up in the
        // host log instead. The empty list below proves that the cancelled Mark did not run
        // either.
        c.Invoke("NoSuchOperation", 0.1f);
        run.Frames(3);
        Assert.Empty(c.log);
        Assert.True(host.Log.Contains("NoSuchOperation"));
    }

    [Fact]
    public void DeferredCallsReachTheOperationOfTheirOwnComponentsType()
    {
        // Operations are looked up once per component type and name: a derived type's override, a private
        // operation, one that returns a value and one that throws must each still be what runs.
        var host = new GameHost(new HostOptions());
        var run = new HeadlessRunner(host, 0.1f);
        var plain = host.CreateObject("plain").AddComponent<Pinger>();
        var loud = host.CreateObject("loud").AddComponent<LoudPinger>();
        // The list holds plain twice, so two waiting calls of one name must both run. The loud one
        // sits between them to catch a lookup that mixes up the base type and the derived type.
        foreach (var c in new Pinger[] { plain, loud, plain })
        {
            c.Invoke(nameof(Pinger.Ping), 0.1f);
        }

        // Fail is queued ahead of Quiet on the same component: its exception has to end in the log
        // without stopping the calls that follow it.
        plain.Invoke("Fail", 0.1f);
        plain.Invoke("Quiet", 0.1f);
        loud.Invoke(nameof(Pinger.Count), 0.1f);
        run.Frames(3);

        Assert.Equal(new[] { "ping", "ping", "quiet" }, plain.log);
        Assert.Equal(new[] { "PING", "count" }, loud.log);
        Assert.True(host.Log.Contains("ping failed"));
    }

    private class Pinger : Component
    {
        public List<string> log = new();

        public virtual void Ping() => log.Add("ping");

        public int Count()
        {
            log.Add("count");
            return log.Count;
        }

        private void Fail() => throw new InvalidOperationException("ping failed");

        private void Quiet() => log.Add("quiet");
    }

    private sealed class LoudPinger : Pinger
    {
        public override void Ping() => log.Add("PING");
    }

    private sealed class Sequencer : Component
    {
        public List<string> log = new();
        public bool flag;

        public void Mark() => log.Add("mark");

        /// <summary>
        /// Passes through each kind of wait in turn, with a log entry after each, so a wait that
        /// ends early or late shows as a misplaced word. The WaitUntil condition reads the field
        /// when it is evaluated, which is why a test can set the flag from outside.
        /// </summary>
        public IEnumerator Steps()
        {
            log.Add("begin");
            yield return null;
            log.Add("after frame");
            yield return WaitForEndOfFrame.Instance;
            log.Add("end of frame");
            yield return new WaitForSeconds(0.5f);
            log.Add("after 0.5 s");
            yield return new WaitUntil(() => flag);
            log.Add("until");
            yield return Nested();
        }

        public IEnumerator Load()
        {
            log.Add("loading");
            yield return Host.Scenes.LoadSceneAsync("Next");
            log.Add("loaded " + Host.Scenes.ActiveSceneName);
        }

        /// <summary>
        /// Has no end of its own, so RunningCount can reach zero only if destroying the object
        /// stops it. The 10 s wait is far longer than the test's frames, so a second "tick" is not
        /// due within them.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true)
            {
                log.Add("tick");
                yield return new WaitForSeconds(10f);
            }
        }

        private IEnumerator Nested()
        {
            log.Add("nested");
            yield break;
        }
    }
}
