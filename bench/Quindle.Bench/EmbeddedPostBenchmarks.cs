using BenchmarkDotNet.Attributes;
using Quindle.App;
using Quindle.Game.Settings;
using Quindle.Platform;
using Quindle.Platform.Net;

namespace Quindle.Bench;

/// <summary>
/// One post answered within the frame, as a run without a window makes it, to the game's embedded server: an event
/// (form read, one committed write) and a level-record read. Warm numbers: the floor of a post's round trip over
/// loopback HTTP; a run's own posts also pay for cold caches between frames.
/// </summary>
public class EmbeddedPostBenchmarks
{
    private string _dataDir = null!;
    private EmbeddedGameServer _server = null!;
    private GameHost _host = null!;
    private HttpFormPoster _poster = null!;
    private string _event = null!;
    private string _read = null!;
    private KeyValuePair<string, string>[] _eventForm = null!;
    private KeyValuePair<string, string>[] _readForm = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Directory.CreateTempSubdirectory("quindle-bench-").FullName;
        _server = EmbeddedGameServer.Start(new GameServerSettings { BaseAddress = EmbeddedGameServer.Embedded }, _dataDir);
        _host = new GameHost();
        _poster = new HttpFormPoster(_host.MainThread, new HttpFormPosterOptions { AnswerWithinFrame = true });
        _server.WarmUp(_poster);
        _server.WaitForStart();
        var gate = _server.BaseAddress + "index.php?m=GameRec&c=index&a=";
        var user = Post(gate + "Get_game_user", [new("UserName", "bench"), new("GameName", "QuindleAndroid"), new("IPaddr", ""), new("Version", "1")]);
        _event = gate + "UploadGameMoveDate";
        _eventForm = [new("GameName", "QuindleAndroid"), new("UserID", user), new("ModuleName", "Admob"), new("EventName", "InterstitialAdmobShow"), new("Param", "interstialId=:0,"), new("Version", "1")];
        _read = gate + "UserLoadRaceReplay";
        _readForm = [new("GameName", "QuindleAndroid"), new("Version", "1"), new("Level", "1"), new("Index", "0"), new("UserID", user)];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _poster.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_dataDir, recursive: true);
    }

    [Benchmark]
    public string PostEvent() => Post(_event, _eventForm);

    [Benchmark]
    public string ReadRecord() => Post(_read, _readForm);

    private string Post(string url, KeyValuePair<string, string>[] form)
    {
        var op = _poster.Post(url, form);
        _host.Step(1f / 60f);
        return op.isDone && op.error.Length == 0 ? op.text : throw new InvalidOperationException("post failed: " + op.error);
    }
}
