/*
 * Stores encoded runs on a live local game server and reads them back through the game's own
 * client. Each test first waits for the client to have a user id, then saves, waits for the
 * answers, loads and decodes. Replies arrive through callbacks while the host is pumped, so every
 * step ends in a PumpUntil that watches the variable its callback fills.
 */
using Quindle.Game.Ghosts;
using Quindle.Game.Services;
using Quindle.Game.Tests.Services;
using Quindle.GameServer;
using Quindle.Platform;
using Quindle.Platform.Net;
using static Quindle.Game.Tests.Services.ServicesKit;

namespace Quindle.Game.Tests.Ghosts;

/// <summary>Runs stored with the level record call and read back with the race-replay call, over real HTTP.</summary>
public sealed class GhostServerRoundTripTests : IAsyncLifetime
{
    private LiveGameServer _live = null!;

    /// <summary>
    /// Static state is reset in the constructor, which xUnit runs before InitializeAsync, so the
    /// server starts after the reset.
    /// </summary>
    public GhostServerRoundTripTests() => ResetStatics();

    public async Task InitializeAsync() => _live = await LiveGameServer.StartAsync();

    public async Task DisposeAsync() => await _live.DisposeAsync();

    private GameServerHost Server => _live.Server;

    [Fact]
    public void The_fastest_stored_run_of_a_level_comes_back_whole_and_a_level_without_runs_answers_none()
    {
        var (host, client, poster) = LiveClient(Server.BaseAddress);
        using (poster)
        {
            Assert.True(PumpUntil(host, () => PrefsAds.UserID.Length > 0 && poster.PostsInFlight == 0));

            // The two samples are made alike except for their names, so the name in the decoded
            // run tells which of them the server returned.
            var slow = GhostCodecTests.Sample(name: "slow");
            var fast = GhostCodecTests.Sample(name: "fast");
            var saved = new List<string>();
            client.SetLevelData(1, "3", 31.5f, 1, GhostCodec.Encode(slow), saved.Add);
            client.SetLevelData(1, "3", 20f, 3, GhostCodec.Encode(fast), saved.Add);
            // Both saves must be answered before the loads are sent, or a load could overtake a
            // save and find the slow run or none.
            Assert.True(PumpUntil(host, () => saved.Count == 2 && poster.PostsInFlight == 0));

            string? best = null;
            string? none = null;
            client.LoadRaceReplay("3", 0, r => best = r);
            // Nothing was stored for level 4 in this test, so its reply covers the case without a
            // run.
            client.LoadRaceReplay("4", 0, r => none = r);
            Assert.True(PumpUntil(host, () => best is not null && none is not null));

            var reply = GhostReply.Read(best, out _);
            Assert.NotNull(reply);
            Assert.Equal(20f, reply!.TimesCount);
            // Decoding is given the expected level and course hash as well, so a run that came
            // back under the wrong level would not pass as Ok.
            Assert.Equal(GhostDecodeResult.Ok, GhostCodec.TryDecodeFor(reply.GameData, 3, fast.CourseHash, out var run));
            Assert.Equal("fast", run!.PlayerName);
            Assert.Equal(fast.Samples.Length, run.Samples.Length);
            Assert.Equal(fast.Samples[^1].Position.Z, run.Samples[^1].Position.Z, 0.01f);

            // A level without runs still gets a reply; it is the reader that turns it into null
            // and a reason.
            Assert.Null(GhostReply.Read(none, out var reason));
            Assert.Equal("no replay for this level", reason);
            Assert.Equal(0, host.Log.ErrorCount);
        }
    }

    [Fact]
    public void A_90_second_run_fits_the_servers_game_data_field()
    {
        var (host, client, poster) = LiveClient(Server.BaseAddress);
        using (poster)
        {
            Assert.True(PumpUntil(host, () => PrefsAds.UserID.Length > 0 && poster.PostsInFlight == 0));
            var text = GhostCodec.Encode(Bench.GhostRun90());
            string? stored = null;
            client.SetLevelData(1, "1001", 90f, 2, text, r => stored = r);
            string? back = null;
            Assert.True(PumpUntil(host, () => stored is not null));
            client.LoadRaceReplay("1001", 0, r => back = r);
            Assert.True(PumpUntil(host, () => back is not null));
            // The whole text is compared, so a field that cut off even the last character would
            // fail here.
            Assert.Equal(text, GhostReply.Read(back, out _)!.GameData);
            Assert.Equal(0, host.Log.ErrorCount);
        }
    }

    /// <summary>A rider's 90 s run as the recorder takes it at 60 frames a second.</summary>
    private static class Bench
    {
        /// <summary>
        /// Takes 90 * 60 = 5400 samples, the last at about 89.98 seconds, and then finishes at 90.
        /// The rider moves 25 units a second along z, so no two samples share a position and the
        /// encoder gets no standstill to work with.
        /// </summary>
        public static GhostTrack GhostRun90()
        {
            var recorder = new GhostRecorder();
            recorder.Begin();
            for (var f = 0; f < 90 * 60; f++)
            {
                var t = f / 60f;
                var rot = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.4f * MathF.Sin(t * 0.1f), -0.2f, 1.2f * MathF.Sin(t * 0.7f));
                // The cast binds first, so the pose number changes every 7 whole seconds and
                // cycles through 0 to 4: second 20 gives 2, and second 36 gives 5 % 5 = 0.
                recorder.Sample(t, new System.Numerics.Vector3(200f * MathF.Sin(t * 0.05f), 150f - t, 25f * t), rot, (int)t / 7 % 5);
            }

            return recorder.Finish(90f, default, System.Numerics.Quaternion.Identity, 2, 1001, 7, 1, "1.0.0", "PLAYER")!;
        }
    }
}
