/*
 * Checks that recorders can be reused through a pool that belongs to one host. Record feeds a
 * recorder a made-up run, and the same run is taken by a used recorder and by a new one, so that
 * anything left over from the earlier run shows up as a difference in the track.
 */
using System.Numerics;
using Quindle.Game.Ghosts;
using Quindle.Platform;

namespace Quindle.Game.Tests.Ghosts;

public class GhostRecorderPoolTests
{
    private static GhostTrack Record(GhostRecorder recorder, int frames, float jumpAt)
    {
        recorder.Begin();
        for (var f = 0; f < frames; f++)
        {
            var t = f / 60f;
            // From jumpAt on, x is shifted by 500 units. A value past the end, such as 100 for 600
            // frames (10 seconds), gives a run without a jump.
            var x = t < jumpAt ? t : t + 500f;
            // The pose number changes every 90 frames and cycles through 0, 1 and 2, so frame 270
            // is back at 0.
            recorder.Sample(t, new Vector3(x, 2f * t, 0f), Quaternion.CreateFromYawPitchRoll(t, 0f, 0f), f / 90 % 3);
        }

        var end = frames / 60f;
        return recorder.Finish(end, new Vector3(end, 2f * end, 0f), Quaternion.Identity, 1, 4, 0xABCu, 1, "1.0.0", "P")!;
    }

    [Fact]
    public void A_recorder_given_back_and_taken_again_records_the_next_run_as_a_new_one_would()
    {
        var pool = GhostRecorderPool.Of(new GameHost(new HostOptions()));
        var first = pool.Take();
        // A long run with a jump and many pose changes leaves every buffer and the jump tracking in use.
        Record(first, 3000, jumpAt: 49.99f);
        pool.GiveBack(first);

        var again = pool.Take();
        Assert.Same(first, again);
        Assert.NotSame(again, pool.Take());
        var reused = Record(again, 600, jumpAt: 100f);
        var fresh = Record(new GhostRecorder(), 600, jumpAt: 100f);
        Assert.Equal(fresh.Samples, reused.Samples);
        Assert.Equal(fresh.Poses, reused.Poses);
        Assert.Equal(GhostCodec.Encode(fresh), GhostCodec.Encode(reused));
    }

    [Fact]
    public void Each_host_has_its_own_pool()
    {
        var a = new GameHost(new HostOptions());
        Assert.Same(GhostRecorderPool.Of(a), GhostRecorderPool.Of(a));
        Assert.NotSame(GhostRecorderPool.Of(a), GhostRecorderPool.Of(new GameHost(new HostOptions())));
    }
}
