/*
 * Tests ghost replays from recording through text encoding to playback. Sample drives the recorder
 * along a path given by formulas, so the tests can compute the true position at any time and
 * compare it with the stored or interpolated one. The encoded text is a four-character prefix, a
 * base64 payload, a dot and a checksum. BadReplays damages that text in a different way per row,
 * and Crc signs altered payloads so that they get past the checksum and reach the later checks.
 */
using System.Globalization;
using System.Numerics;
using Quindle.Game.Ghosts;

namespace Quindle.Game.Tests.Ghosts;

public class GhostCodecTests
{
    /// <summary>A short run: 20 s at 60 frames a second through the recorder, rolling and changing pose.</summary>
    internal static GhostTrack Sample(int levelId = 3, uint courseHash = 0xC0FFEEu, string name = "Ana")
    {
        var recorder = new GhostRecorder();
        recorder.Begin();
        for (var f = 0; f < 1200; f++)
        {
            var t = f / 60f;
            // The pose changes every 200 frames and runs 0, 1, 2, 3, 4, 0 over the 1200 frames.
            // That makes six stretches, the number of pose entries checked below.
            recorder.Sample(t, Pos(t), Rot(t), f / 200 % 5);
        }

        // The last frame is at 1199 / 60 ≈ 19.98 s, so the finish at 20 s adds an end sample that
        // the loop never gave.
        return recorder.Finish(20f, Pos(20f), Rot(20f), 2, levelId, courseHash, 7, "1.0.0", name)!;
    }

    private static Vector3 Pos(float t) => new(40f * MathF.Sin(t * 0.3f), 120f - (2f * t), 25f * t);

    private static Quaternion Rot(float t) => Quaternion.CreateFromYawPitchRoll(0.3f * t, -0.2f, 1.5f * MathF.Sin(t));

    [Fact]
    public void A_run_reads_back_as_it_was_recorded_within_a_centimetre()
    {
        var run = Sample();
        var result = GhostCodec.TryDecode(GhostCodec.Encode(run), out var back);
        Assert.Equal(GhostDecodeResult.Ok, result);
        Assert.Equal((run.LevelId, run.CourseHash, run.Seed, run.GameVersion, run.PlayerName, run.Rank), (back!.LevelId, back.CourseHash, back.Seed, back.GameVersion, back.PlayerName, back.Rank));
        Assert.Equal(run.FinishTime, back.FinishTime, 0.001f);
        Assert.Equal(run.Samples.Length, back.Samples.Length);
        for (var i = 0; i < run.Samples.Length; i++)
        {
            Assert.Equal(run.Samples[i].Time, back.Samples[i].Time, 0.001f);
            Assert.True(Vector3.Distance(run.Samples[i].Position, back.Samples[i].Position) < 0.01f);
            // A quaternion and its negative mean the same rotation, so only the size of the dot
            // product counts.
            Assert.True(MathF.Abs(Quaternion.Dot(run.Samples[i].Rotation, back.Samples[i].Rotation)) > 0.99999f);
        }

        Assert.Equal(run.Poses.Select(p => p.State), back.Poses.Select(p => p.State));
        Assert.Equal(6, run.Poses.Length);
    }

    [Fact]
    public void The_recorder_takes_fifteen_samples_a_second_and_the_finish()
    {
        var run = Sample();
        // Twenty seconds at 15 a second make 300 samples; the range leaves room for the start, the
        // finish and rounding to whole frames.
        Assert.InRange(run.Samples.Length, 300, 302);
        Assert.Equal(20f, run.Samples[^1].Time);
        Assert.Equal(20f, run.FinishTime);
    }

    [Fact]
    public void Playback_interpolates_between_samples_and_holds_the_ends()
    {
        var run = Sample();
        var playback = new GhostPlayback(run);
        var worst = 0f;
        // Sixty times a second are asked for while 15 were stored, so most of them fall between
        // two samples and test the interpolation.
        for (var f = 0; f < 1200; f++)
        {
            var t = f / 60f;
            playback.Evaluate(t, out var p, out _, out _);
            worst = MathF.Max(worst, Vector3.Distance(p, Pos(t)));
        }

        Assert.True(worst < 0.05f, $"worst {worst}");
        playback.Evaluate(-1f, out var before, out _, out _);
        playback.Evaluate(99f, out var after, out _, out _);
        // Times outside the run give its first or last position rather than extending the path
        // beyond its ends.
        Assert.Equal(Pos(0f), before);
        Assert.Equal(Pos(20f), after);
        // Followed along the course, the nearest point's time is the time the rider was there.
        var hint = 0;
        for (var t = 0f; t <= 20f; t += 0.25f)
        {
            // The hint is passed by reference and kept between calls, so each search has the
            // previous result to go on as the time moves forward.
            Assert.Equal(t, playback.TimeNearest(Pos(t), ref hint), 0.05f);
        }
    }

    [Fact]
    public void A_name_is_kept_short_and_free_of_control_characters()
    {
        var run = Sample(name: "A\u0007na\n" + new string('x', 200));
        GhostCodec.TryDecode(GhostCodec.Encode(run), out var back);
        // Control characters are dropped before the name is cut: "Ana" plus 61 letters makes 64.
        // Cutting first would leave fewer.
        Assert.Equal("Ana" + new string('x', 61), back!.PlayerName);
    }

    public static TheoryData<string, string, GhostDecodeResult> BadReplays()
    {
        var good = GhostCodec.Encode(Sample());
        // The prefix ends in a dot as well, so the last dot is the one that separates payload and
        // checksum.
        var dot = good.LastIndexOf('.');
        var payload = good[4..dot];
        // The checksum covers the body without the prefix, so a row can change the version and
        // still carry a valid checksum.
        string Signed(string prefix, string body) => prefix + body + "." + Crc(body);
        // Swapping one letter for another valid one keeps the length and the alphabet intact,
        // leaving the checksum as the only thing wrong.
        var flipped = payload[..10] + (payload[10] == 'A' ? 'B' : 'A') + payload[11..];
        // The shortened payload is cut to a multiple of four, for example 1004 / 2 / 4 × 4 = 500,
        // so it is still well-formed base64 and fails only when its content is read.
        return new TheoryData<string, string, GhostDecodeResult>
        {
            { "nothing", string.Empty, GhostDecodeResult.Empty },
            { "too large", good + new string('A', GhostCodec.MaxTextLength), GhostDecodeResult.TooLarge },
            { "plain text", "hello ghost", GhostDecodeResult.NotAReplay },
            { "a path", "../../etc/passwd", GhostDecodeResult.NotAReplay },
            { "unknown version", Signed("QG2.", payload), GhostDecodeResult.UnknownVersion },
            { "checksum off by one character", good[..4] + flipped + good[dot..], GhostDecodeResult.BadChecksum },
            { "checksum missing", good[..dot], GhostDecodeResult.NotAReplay },
            { "cut short, signed again", Signed("QG1.", payload[..(payload.Length / 2 / 4 * 4)]), GhostDecodeResult.Damaged },
            { "not base64, signed", Signed("QG1.", "!!!!"), GhostDecodeResult.Damaged },
            { "not deflated, signed", Signed("QG1.", Convert.ToBase64String(new byte[64])), GhostDecodeResult.Damaged },
            { "another level", GhostCodec.Encode(Sample(levelId: 4)), GhostDecodeResult.OtherLevel },
            { "another course", GhostCodec.Encode(Sample(courseHash: 1)), GhostDecodeResult.OtherCourse },
        };
    }

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void A_bad_replay_gives_no_run(string what, string text, GhostDecodeResult expected)
    {
        // Level 3 and this course hash are the defaults of Sample, so just the last two rows fail
        // for belonging elsewhere.
        var result = GhostCodec.TryDecodeFor(text, 3, 0xC0FFEEu, out var run);
        Assert.True(expected == result, what + ": " + result);
        Assert.Null(run);
    }

    /// <summary>
    /// Computes the common CRC-32 bit by bit, apart from the codec's own code, so a change of the
    /// codec's checksum shows up here. The nine characters "123456789" give cbf43926.
    /// </summary>
    private static string Crc(string body)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var ch in body)
        {
            // The cast is enough because the bodies signed here are plain ASCII; a wider character
            // would lose its upper bits.
            crc ^= (byte)ch;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        // The final inversion belongs to CRC-32, and x8 pads with zeros so that the text is eight
        // lower-case digits even for small values.
        return (~crc).ToString("x8", CultureInfo.InvariantCulture);
    }
}
