/*
 * Tests the rivals of a slide level: how they are cloned from a template, placed behind the player
 * for a chase, swayed, knocked off and stopped at the finish. The tests build a SlideLevelFixture
 * and let time pass by frames or seconds. Rivals are reached through arrays with matching indexes,
 * where one entry holds the follower and the other the tracker on the same root object. The
 * followers stay off until PressStart, so the tests that need moving rivals call it first. Several
 * expectations count frames of 0.02 s.
 */
using System.Numerics;
using Quindle.Game.Slide;
using Quindle.Platform.Mathx;

namespace Quindle.Game.Tests.Slide;

public sealed class SliderAITests
{
    [Fact]
    public void Between_6_and_11_rivals_are_made_from_the_template_staggered_and_ever_faster()
    {
        // One seed shows a single rival count, so the counts of 40 seeds are gathered and must
        // cover 6 to 11 without a gap.
        var counts = new HashSet<int>();
        for (var seed = 1; seed <= 40; seed++)
        {
            var level = new SlideLevelFixture(seed);
            var ai = level.Rivals;
            counts.Add(ai.numberAI);
            Assert.Equal(ai.numberAI, ai.splineCtrls.Length);
            Assert.Equal(ai.numberAI, ai.nearCtrls.Length);
            Assert.Same(ai.objAI, ai.splineCtrls[0].gameObject);
            Assert.Equal("AI", ai.objAI.name);
            for (var i = 0; i < ai.numberAI; i++)
            {
                var root = ai.splineCtrls[i].gameObject;
                Assert.Same(root, ai.nearCtrls[i].gameObject);
                // Index 0 is the template itself. For i = 5 the start is 0.02 + 0.02 = 0.04 and
                // the speed 10 + 0.8 = 10.8, so rivals further ahead are also faster.
                Assert.Equal(0.02f + (0.004f * i), ai.splineCtrls[i].initialPosition, 5);
                Assert.Equal(10f + (0.16f * i), ai.splineCtrls[i].speed, 4);
                Assert.False(ai.splineCtrls[i].enabled);
                if (i > 0)
                {
                    Assert.Equal("AI_" + i, root.name);
                    Assert.Same(ai.transform, root.transform.parent);
                    // Clones stand 2 units apart along Z until the followers take over: index 3 is
                    // at -6.
                    Assert.Equal(new Vector3(0f, 0f, -2f * i), root.transform.position);
                    // Each clone's parts point at its own follower and body, not the template's.
                    Assert.Same(ai.splineCtrls[i], root.GetComponentInChildren<SliderAICtrl>()!.splineCtrl);
                    Assert.Same(root.transform.GetChild(0).gameObject, ai.nearCtrls[i].target);
                }
            }
        }

        Assert.Equal(new[] { 6, 7, 8, 9, 10, 11 }, counts.Order());
    }

    [Fact]
    public void The_template_keeps_its_place_until_the_start_then_every_rival_stands_at_its_TF()
    {
        var level = new SlideLevelFixture();
        var ai = level.Rivals;
        Assert.Equal(new Vector3(50f, 0f, 0f), ai.objAI.transform.position);
        level.PressStart();
        var last = ai.numberAI - 1;
        Assert.All(ai.splineCtrls, f => Assert.True(f.enabled));
        Assert.Equal(SlideLevelFixture.TrackLength * (0.02f + (0.004f * last)), ai.splineCtrls[last].transform.position.Z, 0);
    }

    /// <summary>
    /// Equal places count as not ahead, so 0.5 against 0.5 still replaces the rivals; only the 0.51
    /// case leaves them alone.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 0.49f, true)]
    [InlineData(0.5f, 0.51f, false)]
    public void Chasing_replaces_every_rival_behind_the_player_unless_the_last_one_is_strictly_ahead(float playerTF, float lastRivalTF, bool replaced)
    {
        var level = new SlideLevelFixture();
        var ai = level.Rivals;
        level.PressStart();
        // The trackers are switched off so that the place written by hand for the last rival is
        // the one that gets compared.
        foreach (var n in ai.nearCtrls)
        {
            n.enabled = false;
        }

        ai.nearCtrls[ai.numberAI - 1].nearestTF = lastRivalTF;
        ai.splineCtrls[1].enabled = false;
        ai.ChasingPlayers(playerTF, 9f);
        for (var i = 0; i < ai.numberAI; i++)
        {
            var f = ai.splineCtrls[i];
            if (replaced)
            {
                Assert.Equal(playerTF - (0.01f * i), f.initialPosition, 5);
                // The base is the given speed of 9 plus 2. Rival 3 therefore gets 11.3 and starts
                // at 0.5 - 0.03 = 0.47.
                Assert.Equal(11f + (0.1f * i), f.speed, 4);
                Assert.Equal(playerTF - (0.01f * i), f.position, 5);
            }
            else
            {
                Assert.Equal(0.02f + (0.004f * i), f.initialPosition, 5);
            }
        }

        // A stopped rival is moved but stays stopped.
        Assert.False(ai.splineCtrls[1].enabled);
    }

    /// <summary>
    /// With no earlier sway (0) the draw decides: 0 gives no turn, 1 a positive one and 2 a
    /// negative one. After a sway the sign flips whatever the draw, so a drawn 0 still turns the
    /// rival.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 2, -1)]
    [InlineData(1, 1, -1)]
    [InlineData(1, 0, -1)]
    [InlineData(-1, 2, 1)]
    [InlineData(-1, 0, 1)]
    public void A_sway_turns_30_degrees_in_two_seconds_and_alternates_once_started(int lastRandom, int drawn, int direction)
    {
        var level = new SlideLevelFixture();
        var rival = level.Rivals.objAI.GetComponentInChildren<SliderAICtrl>()!;
        level.Frames(1);
        var start = Roll(rival);
        // A long countdown keeps the rival from drawing a sway of its own while this one is
        // measured.
        rival.rotateTime = 100f;
        rival.lastRandom = lastRandom;
        rival.numRandom = drawn;
        rival._isRotate = true;
        level.Frames(1);
        Assert.Equal(direction, rival.lastRandom);
        // The angle holds the degrees still to turn. One frame at 15 degrees per second takes off
        // 0.3, and 29.7 still rounds to 30.
        Assert.Equal(30f * direction, rival.angle, 0);

        level.Seconds(1f);
        Assert.Equal(15f * direction, Roll(rival) - start, 0);
        // By now about 2.2 s have passed, more than the turn needs, so a rival that kept turning
        // would end beyond 30 degrees.
        level.Seconds(1.2f);
        Assert.Equal(0f, rival.angle);
        Assert.Equal(30f * direction, Roll(rival) - start, 1);
    }

    [Fact]
    public void A_new_sway_is_drawn_every_four_seconds()
    {
        var level = new SlideLevelFixture();
        var rival = level.Rivals.objAI.GetComponentInChildren<SliderAICtrl>()!;
        // Just short of the four seconds: the countdown is still running and no direction has been
        // taken.
        level.Seconds(3.9f);
        Assert.True(rival.rotateTime > 0f);
        Assert.Equal(0, rival.lastRandom);
        var seen = new HashSet<int>();
        for (var i = 0; i < 12; i++)
        {
            level.Runner.Until(() => rival._isRotate, 4.1f);
            seen.Add(rival.numRandom);
            // The flag is a request that the next frame takes up and clears, which is why the draw
            // is read before this frame.
            level.Frames(1);
            Assert.False(rival._isRotate);
        }

        // Twelve draws need not hit all three values, so only the range of the draw is checked.
        Assert.Subset(new HashSet<int> { 0, 1, 2 }, seen);
    }

    [Fact]
    public void A_knock_off_throws_the_rival_forward_rolls_it_pushes_it_sideways_and_hides_it()
    {
        var level = new SlideLevelFixture();
        level.PressStart();
        var ai = level.Rivals;
        var rival = ai.splineCtrls[3].GetComponentInChildren<SliderAICtrl>()!;
        level.Frames(1);
        var roll = Roll(rival);
        var tf = ai.nearCtrls[3].nearestTF;

        rival.SetAIFall(-1);
        Assert.False(rival.splineCtrl.enabled);
        Assert.True(rival._rigibody.useGravity);
        Assert.Equal(-35f, Roll(rival) - roll, 1);
        var forward = rival._rigibody.velocity;
        Assert.Equal(20f, forward.Length(), 3);

        // The push comes 0.1 s after the knock, which is five frames. Four frames end before it
        // and the next two span it, so the difference in velocity contains the push and 0.04 s of
        // gravity.
        level.Frames(4);
        var before = rival._rigibody.velocity;
        level.Frames(2);
        // Apart from gravity, the only change is the push of 1 to the rival's own left after 0.1 s.
        var push = rival._rigibody.velocity - before - (new Vector3(0f, -9.81f, 0f) * 0.04f);
        Assert.Equal(-1f, Vector3.Dot(push, rival.transform.right), 1);
        // A length of 1 together with -1 along the right axis leaves no room for a push in another
        // direction.
        Assert.Equal(1f, push.Length(), 1);

        level.Seconds(2f);
        Assert.False(rival.transform.parent!.gameObject.activeSelf);
        // A hidden rival keeps its last TF for the ranking.
        Assert.True(ai.nearCtrls[3].nearestTF >= tf);
        // The tracker sits on the root that has just been hidden, so its value must stand still
        // from here on.
        var kept = ai.nearCtrls[3].nearestTF;
        level.Seconds(1f);
        Assert.Equal(kept, ai.nearCtrls[3].nearestTF);
    }

    [Fact]
    public void A_rival_finish_above_10_launches_then_rests_at_17_and_contacts_stop_counting()
    {
        var level = new SlideLevelFixture();
        level.PressStart();
        var ai = level.Rivals;
        var rival = ai.splineCtrls[0].GetComponentInChildren<SliderAICtrl>()!;
        level.Frames(1);
        // The volume is put right on the rival, so the next frame brings the contact wherever the
        // track has taken it.
        var end = level.Volume("End", rival.transform.position, size: 3f);
        level.Frames(1);
        Assert.True(rival._isGamePass);
        Assert.False(rival.splineCtrl.enabled);
        Assert.True(rival._rigibody.useGravity);
        Assert.Equal(3, rival._animator.GetInteger("AnimState"));
        Assert.Equal(10f, rival._rigibody.velocity.Length(), 2);
        end.SetActive(false);

        Assert.True(level.Runner.Until(() => rival._rigibody.isKinematic, 3f));
        Assert.True(rival.transform.position.Y <= 17f);
        Assert.Equal(0, rival._animator.GetInteger("AnimState"));

        var speed = rival.splineCtrl.speed;
        // A pad would normally raise the speed. It must stay unchanged here because the rival has
        // already passed the finish.
        level.Volume("SpeedUp", rival.transform.position, size: 3f);
        level.Frames(1);
        Assert.Equal(speed, rival.splineCtrl.speed);
    }

    [Fact]
    public void A_rival_finish_at_height_10_or_less_gives_no_launch_and_stops_at_once()
    {
        // The start is not pressed, so the rival stays at the template's low place instead of
        // moving up onto the track.
        var level = new SlideLevelFixture();
        var rival = level.Rivals.objAI.GetComponentInChildren<SliderAICtrl>()!;
        level.Frames(1);
        Assert.True(rival.transform.position.Y <= 10f);
        level.Volume("End", rival.transform.position, size: 3f);
        level.Frames(2);
        Assert.False(rival._rigibody.useGravity);
        Assert.True(rival._rigibody.isKinematic);
        Assert.Equal(0, rival._animator.GetInteger("AnimState"));
    }

    /// <summary>
    /// Gives the roll as a signed angle, because the Euler angle may come back as 325 where -35 is
    /// meant. Without the shift, differences between two rolls could be off by 360.
    /// </summary>
    private static float Roll(SliderAICtrl rival)
    {
        var z = MathUtil.ToEuler(rival.transform.localRotation).Z;
        return z > 180f ? z - 360f : z;
    }
}
