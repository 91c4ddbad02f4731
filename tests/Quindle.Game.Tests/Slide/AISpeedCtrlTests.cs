/*
 * Checks how contacts at a rival's front and rear volumes change the speed of the follower that
 * carries it. Tests place a small tagged volume on one trigger through the level fixture, run a
 * frame so the physics step sees the entry, then read the speed. Front and rear act on the same
 * follower, so their changes add up, while each keeps its own slowdown and speed-up flags.
 */
using System.Numerics;
using Quindle.Game.Slide;

namespace Quindle.Game.Tests.Slide;

public sealed class AISpeedCtrlTests
{
    private readonly SlideLevelFixture _level = new();

    /// <summary>
    /// Child 0 of a rival is its body, which holds the four volumes; only Forward and Back carry an
    /// AISpeedCtrl, so pass one of those two.
    /// </summary>
    private AISpeedCtrl Trigger(int rival, string which) =>
        _level.Rivals.splineCtrls[rival].transform.GetChild(0).Find(which)!.gameObject.GetComponent<AISpeedCtrl>()!;

    /// <summary>
    /// A change is 3 units, but a slowdown stops at 2: 3 becomes 2, not 0, and 2.5 becomes 2.
    /// </summary>
    [Theory]
    [InlineData("Forward", "Player", 10f, 7f)]
    [InlineData("Forward", "Back", 3f, 2f)]
    [InlineData("Forward", "Forward", 10f, 10f)]
    [InlineData("Back", "Player", 10f, 13f)]
    [InlineData("Back", "Forward", 10f, 13f)]
    [InlineData("Back", "Back", 10f, 10f)]
    [InlineData("Forward", "Pullback", 2.5f, 2f)]
    [InlineData("Back", "Pullback", 10f, 7f)]
    [InlineData("Back", "SpeedUp", 10f, 13f)]
    [InlineData("Forward", "SpeedUp", 10f, 13f)]
    [InlineData("Forward", "End", 10f, 10f)]
    public void Speed_triggers_slow_on_a_racer_ahead_speed_up_when_bumped_and_take_the_pickups(string which, string otherTag, float before, float after)
    {
        var trigger = Trigger(0, which);
        trigger.followerCtrl.speed = before;
        var other = _level.Volume(otherTag, trigger.transform.position, size: 0.3f);
        _level.Frames(1);
        Assert.Equal(after, trigger.followerCtrl.speed, 4);
        // A pullback is switched off once taken; the other volumes stay active.
        Assert.Equal(otherTag != "Pullback", other.activeSelf);
    }

    [Fact]
    public void A_pullback_slows_a_rival_already_slowing_and_starts_a_slowdown_on_either_trigger()
    {
        var front = Trigger(0, "Forward");
        var rear = Trigger(0, "Back");
        front.followerCtrl.speed = 20f;
        _level.Volume("Player", front.transform.position, size: 0.3f);
        _level.Frames(1);
        Assert.True(front._isSlowDown);
        Assert.Equal(17f, front.followerCtrl.speed, 4);

        // A pullback still counts during a running slowdown, which would block a second Player
        // contact.
        _level.Volume("Pullback", front.transform.position, size: 0.3f);
        _level.Frames(1);
        Assert.Equal(14f, front.followerCtrl.speed, 4);

        _level.Volume("Pullback", rear.transform.position, size: 0.3f);
        _level.Frames(1);
        Assert.True(rear._isSlowDown);
        // The rear trigger takes 3 from the 14 the front one left, since both drive one follower.
        Assert.Equal(11f, rear.followerCtrl.speed, 4);
    }

    [Fact]
    public void A_slowdown_does_not_react_again_within_one_second_and_a_speedup_within_two()
    {
        var front = Trigger(0, "Forward");
        var rear = Trigger(0, "Back");
        front.followerCtrl.speed = 20f;
        _level.Volume("Player", front.transform.position, size: 0.3f);
        _level.Volume("Player", rear.transform.position, size: 0.3f);
        _level.Frames(1);
        // Front takes 3 and rear adds 3 in the same frame, so the speed is back at 20; the flags
        // below show that both reacted.
        Assert.Equal(20f, front.followerCtrl.speed, 4);
        Assert.True(front._isSlowDown && rear._isSpeedUp);
        Assert.True(rear.effect.activeSelf);

        _level.Volume("Player", front.transform.position, size: 0.3f);
        _level.Frames(1);
        Assert.Equal(20f, front.followerCtrl.speed, 4);

        _level.Seconds(1.05f);
        Assert.False(front._isSlowDown);
        Assert.True(rear._isSpeedUp);
        _level.Volume("Player", front.transform.position, size: 0.3f);
        _level.Volume("Player", rear.transform.position, size: 0.3f);
        _level.Frames(1);
        // 17 means only the front reacted; a reaction of the rear too would have given 20 again.
        Assert.Equal(17f, front.followerCtrl.speed, 4);
        // About 2.09 s have passed since the rear's contact once this returns, just over its two
        // seconds.
        _level.Seconds(1f);
        Assert.False(rear._isSpeedUp);
        Assert.False(rear.effect.activeSelf);
        // The timers never undo the speed change.
        Assert.Equal(17f, front.followerCtrl.speed, 4);
    }

    [Fact]
    public void A_rival_bumping_another_from_behind_is_slowed_while_the_one_ahead_gains_3()
    {
        _level.PressStart();
        var ai = _level.Rivals;
        _level.Frames(1);
        var behind = ai.splineCtrls[0];
        var ahead = ai.splineCtrls[1];
        behind.speed = 10f;
        ahead.speed = 10f;
        // Put the front volume of the one behind onto the rear volume of the one ahead.
        ahead.enabled = false;
        behind.enabled = false;
        // The front volume sits 0.6 ahead of its body and the rear one 0.6 behind, so bodies 1.2
        // apart make the two coincide.
        ahead.transform.position = behind.transform.position + new Vector3(0f, 0f, 1.2f);
        _level.Frames(1);
        Assert.Equal(7f, behind.speed, 4);
        Assert.Equal(13f, ahead.speed, 4);
    }

    [Fact]
    public void After_the_finish_neither_pickups_nor_contacts_change_the_speed()
    {
        var rear = Trigger(0, "Back");
        rear.followerCtrl.speed = 10f;
        _level.Volume("End", rear.transform.position, size: 0.3f);
        // The finish must be seen in a frame of its own, before the other contacts arrive.
        _level.Frames(1);
        _level.Volume("SpeedUp", rear.transform.position, size: 0.3f);
        _level.Volume("Player", rear.transform.position, size: 0.3f);
        _level.Frames(1);
        Assert.True(rear._isGamePass);
        Assert.Equal(10f, rear.followerCtrl.speed);
    }
}
