/*
 * Drives the input state through a GameHost with scripted input and a headless runner, one frame
 * at a time. The script changes what is pressed between frames, and the host's Input is read after
 * a frame or from a component's callbacks during it. The tests cover how long one-time signals
 * such as a press last, both for frames and for physics ticks, which run at their own rate.
 */
using System.Numerics;
using Quindle.Platform.Input;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void FirstTouchGoesThroughItsPhases()
    {
        var host = new GameHost(new HostOptions());
        var script = new ScriptedInput();
        host.Input.Source = script;
        var run = new HeadlessRunner(host);
        var phases = new List<(TouchPhase, int, bool)>();
        run.BeforeFrame = _ => { };

        // Records the state after each frame, so a phase that lasts a single frame is caught in
        // the list.
        void Step()
        {
            run.Frame();
            phases.Add((host.Input.FirstTouchPhase, host.Input.touchCount, host.Input.GetMouseButtonDown(0)));
        }

        script.Press(new Vector2(100, 100));
        Step();
        Step();
        script.MoveTo(new Vector2(120, 100));
        Step();
        script.Release();
        Step();
        Step();
        // The released touch is still counted in the frame that reports Ended. One frame later the
        // count is 0 while FirstTouchPhase stays at Ended, so the phase alone does not tell
        // whether a finger is down.
        Assert.Equal(
            new[]
            {
                (TouchPhase.Began, 1, true),
                (TouchPhase.Stationary, 1, false),
                (TouchPhase.Moved, 1, false),
                (TouchPhase.Ended, 1, false),
                (TouchPhase.Ended, 0, false),
            },
            phases);
    }

    [Fact]
    public void APressInAFrameWithoutAPhysicsTickIsSeenByTheNextPhysicsTick()
    {
        var host = new GameHost(new HostOptions());
        var script = new ScriptedInput();
        host.Input.Source = script;
        // 100 frames per second: a physics tick only every other frame.
        var run = new HeadlessRunner(host, 0.01f);
        var probe = host.CreateObject("p").AddComponent<PressCounter>();
        run.Frames(3);
        script.Press(Vector2.Zero);
        run.Frames(4);
        // Four frames span more than one physics tick, so a count of 1 shows two things: the press
        // was kept until a tick came, and the following tick did not see it again.
        Assert.Equal(1, probe.downsInPhysics);
        Assert.Equal(1, probe.downsInFrames);
    }

    [Fact]
    public void AxesButtonsKeysAndBackKey()
    {
        var host = new GameHost(new HostOptions());
        var script = new ScriptedInput();
        host.Input.Source = script;
        var run = new HeadlessRunner(host);
        script.SetAxis("Horizontal", -1f);
        script.HoldButton("Submit");
        script.HoldKey(Key.Escape);
        run.Frame();
        Assert.Equal(-1f, host.Input.GetAxis("Horizontal"));
        // An axis the script never set reads as 0.
        Assert.Equal(0f, host.Input.GetAxis("Vertical"));
        Assert.True(host.Input.GetButtonDown("Submit"));
        // The Escape key doubles as the back key.
        Assert.True(host.Input.BackPressed);
        Assert.True(host.Input.anyKey);
        // Nothing is released before this frame: the held button still reads as held, but
        // GetButtonDown and BackPressed are true only in the frame where the press began.
        run.Frame();
        Assert.True(host.Input.GetButton("Submit"));
        Assert.False(host.Input.GetButtonDown("Submit"));
        Assert.False(host.Input.BackPressed);
    }

    /// <summary>
    /// Counts the same press separately in the physics and the frame callback, as each must see it
    /// exactly once.
    /// </summary>
    private sealed class PressCounter : Component
    {
        public int downsInPhysics;
        public int downsInFrames;

        protected internal override void FixedUpdate()
        {
            if (Host.Input.GetMouseButtonDown(0))
            {
                downsInPhysics++;
            }
        }

        protected internal override void Update()
        {
            if (Host.Input.GetMouseButtonDown(0))
            {
                downsInFrames++;
            }
        }
    }
}
