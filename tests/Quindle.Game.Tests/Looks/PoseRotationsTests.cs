/*
 * Checks that rotations kept by one PoseRotations object equal those computed directly from the
 * pose targets. One object answers the whole sequence, so an answer kept for another state or time
 * would show.
 */
using System.Numerics;
using Quindle.Game.Core;
using Quindle.Game.Looks;
using Quindle.Platform.Mathx;

namespace Quindle.Game.Tests.Looks;

public class PoseRotationsTests
{
    [Fact]
    public void KeptRotationsMatchTheTargetsWhateverOrderStatesAndTimesComeIn()
    {
        var rotations = new PoseRotations();
        // The order mixes a new state at the same time, a new time in the same state and a return
        // to an earlier pair. The last two differ only in the sign of zero, which compares as
        // equal although the bits differ.
        var asked = new (sliderAnim State, float Time)[]
        {
            (sliderAnim.Slide, 0f), (sliderAnim.Slide, 0.5f), (sliderAnim.Fly, 0.5f), (sliderAnim.Slide, 0.5f),
            (sliderAnim.Slide, 0f), (sliderAnim.Collision, 1f), (sliderAnim.Fly, 2f), (sliderAnim.Roll, 2f),
            ((sliderAnim)9, 3f), (sliderAnim.Roll, 3f), (sliderAnim.Reduction, 0f), (sliderAnim.Fly, 0f), (sliderAnim.Fly, -0f),
        };
        foreach (var (state, time) in asked)
        {
            var target = CharacterPose.Target(state, time);
            var got = rotations.For(state, time);
            Assert.Equal(MathUtil.Euler(target.Torso), got.Torso);
            Assert.Equal(MathUtil.Euler(target.ArmL), got.ArmLeft);
            Assert.Equal(MathUtil.Euler(target.ArmR), got.ArmRight);
            Assert.Equal(MathUtil.Euler(target.LegL), got.LegLeft);
            Assert.Equal(MathUtil.Euler(target.LegR), got.LegRight);
        }
    }
}
