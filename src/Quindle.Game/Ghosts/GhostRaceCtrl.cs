using System.Globalization;
using Quindle.Game.Looks;
using Quindle.Game.Services;
using Quindle.Game.Settings;
using Quindle.Platform.Animation;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Ghosts;

/// <summary>
/// Races the player against a recorded run and records the player's own. Before the start it asks the game server
/// for the level's best run; at the start it takes that run when it fits the course, else the player's own best
/// run of the course from the data folder. While racing it samples the player's rider, moves the ghost and shows
/// the time gap to it. After a pass the run is kept as the own best when it is faster and sent to the game server
/// as a level record. With ghosts switched off in the settings it does nothing at all.
/// </summary>
public sealed class GhostRaceCtrl : Component
{
    /// <summary>Seconds into a race in which a replay that has just arrived still joins it.</summary>
    private const float LateJoinSeconds = 1f;

    private const int MaxNameShown = 16;

    /// <summary>The player's rider, as the ghost of this run will be placed.</summary>
    public Transform target = null!;

    /// <summary>The player's state machine; its "AnimState" is recorded.</summary>
    public Animator? animator;

    public GhostRider rider = null!;

    /// <summary>The race display's gap text; its object is shown while a ghost rides.</summary>
    public TextLabel? gapLabel;

    /// <summary>The level number the game server files this level's runs under.</summary>
    public int levelId;

    /// <summary>World units a second at which the course's length is its par time (for the star rating).</summary>
    public float parSpeed = 20f;

    private GhostRecorder? _recorder;

    // The rider's pose state, asked every frame, read again only when the animator changed.
    private PoseInputs _pose;
    private GhostTrack? _serverRun;
    private GhostTrack? _ownBest;
    private GhostStore? _store;
    private int _startsSeen;
    private bool _racing;
    private float _raceStart;
    private uint _courseHash;
    private float _parTime;
    private int _gapHint;
    private int _shownGap = int.MinValue;
    private bool _attached;
    private bool _awake;

    /// <summary>The race mode's flags; given by the scene that makes this component (see <see cref="Use"/>).</summary>
    public IGhostRaceView? View { get; private set; }

    /// <summary>The run the ghost rides in the current race, if any.</summary>
    public GhostTrack? Ghost => rider.Playback?.Track;

    /// <summary>The text of the last run recorded and kept (for checks).</summary>
    public string? LastRecorded { get; private set; }

    public bool Racing => _racing;

    /// <summary>The hash of the course of the current (or last) race.</summary>
    public uint CourseHash => _courseHash;

    /// <summary>Seconds since the current race started.</summary>
    public float RaceTime => _racing ? Host.Time.time - _raceStart : 0f;

    /// <summary>Whether this host races ghosts (the settings' switch; on when the host has no settings).</summary>
    public static bool EnabledOn(Quindle.Platform.GameHost host) => host.Services.Optional<GameSettings>()?.Ghosts.Enabled ?? true;

    /// <summary>
    /// Takes the race mode's view. It starts listening at this component's creation, in the scene's order, so it
    /// hears the race events before the racers that join later (the zipline's rivals register last of all).
    /// </summary>
    public void Use(IGhostRaceView view)
    {
        if (_attached)
        {
            View?.Detach();
            _attached = false;
        }

        View = view;
        if (_awake)
        {
            Attach();
        }
    }

    protected override void Awake()
    {
        _awake = true;
        Attach();
    }

    private void Attach()
    {
        if (View is not null && !_attached)
        {
            View.Attach();
            _attached = true;
        }
    }

    protected override void Start()
    {
        rider.Ride(null, string.Empty);
        SetGapShown(false);
        if (!EnabledOn(Host) || View is null)
        {
            OnDestroy();
            enabled = false;
            return;
        }

        _recorder = GhostRecorderPool.Of(Host).Take();
        _store = new GhostStore(Host.Options.DataDirectory);
        GhostGapTexts.Prepare();
        UrlController.Live(Host)?.LoadRaceReplay(levelId.ToString(CultureInfo.InvariantCulture), 0, OnReplayReply);
    }

    protected override void OnDestroy()
    {
        if (_attached)
        {
            View?.Detach();
            _attached = false;
        }

        if (_recorder is not null)
        {
            GhostRecorderPool.Of(Host).GiveBack(_recorder);
            _recorder = null;
        }
    }

    /// <summary>The game server's reply: kept for the next start when it holds a run of this level.</summary>
    public void OnReplayReply(string text)
    {
        if (!Exists)
        {
            return;
        }

        var reply = GhostReply.Read(text, out var reason);
        if (reply is null)
        {
            Host.Log.Info("Ghost: no replay from the game server (" + reason + ").");
            return;
        }

        var result = GhostCodec.TryDecodeFor(reply.GameData, levelId, null, out var run);
        if (result != GhostDecodeResult.Ok)
        {
            Host.Log.Info("Ghost: the game server's replay is ignored (" + Describe(result) + ").");
            return;
        }

        _serverRun = run;
        if (!_racing)
        {
            return;
        }

        // Just after the start the ghost can still join from the start line; later it waits for the next race.
        if (run!.CourseHash != _courseHash)
        {
            Host.Log.Info("Ghost: the game server's replay is ignored (" + Describe(GhostDecodeResult.OtherCourse) + ").");
            _serverRun = null;
        }
        else if (RaceTime <= LateJoinSeconds)
        {
            TakeGhost(run, "the game server's best");
        }
        else
        {
            Host.Log.Info("Ghost: the game server's replay came after the start; it rides from the next race.");
        }
    }

    protected override void LateUpdate()
    {
        var view = View!;
        if (view.Starts != _startsSeen)
        {
            _startsSeen = view.Starts;
            BeginRace(view);
        }

        if (!_racing)
        {
            return;
        }

        var t = Host.Time.time - _raceStart;
        var state = animator is null ? 0 : _pose.State(animator);
        if (view.Passed)
        {
            EndRace(t, view.Rank);
            return;
        }

        if (view.Lost)
        {
            _racing = false;
            rider.Ride(null, string.Empty);
            SetGapShown(false);
            return;
        }

        _recorder!.Sample(t, target.position, target.rotation, state);
        rider.Place(t);
        ShowGap(t);
    }

    private void BeginRace(IGhostRaceView view)
    {
        var hash = default(CourseHash);
        view.DescribeCourse(ref hash, out var length);
        _courseHash = hash.Value;
        _parTime = parSpeed > 0f ? length / parSpeed : 0f;
        _raceStart = Host.Time.time;
        _racing = true;
        _recorder!.Begin();
        _gapHint = 0;
        _shownGap = int.MinValue;

        var run = _serverRun;
        var from = "the game server's best";
        if (run is not null && run.CourseHash != _courseHash)
        {
            Host.Log.Info("Ghost: the game server's replay is ignored (" + Describe(GhostDecodeResult.OtherCourse) + ").");
            run = null;
        }

        _ownBest = LoadOwnBest();
        if (run is null)
        {
            run = _ownBest;
            from = "your best";
        }

        if (run is null)
        {
            rider.Ride(null, string.Empty);
            SetGapShown(false);
            return;
        }

        TakeGhost(run, from);
    }

    private void TakeGhost(GhostTrack run, string from)
    {
        // Names come from other players' runs: shown short, whatever they hold.
        var name = run.PlayerName.Length == 0 ? "GHOST" : ShortName(run.PlayerName);
        rider.Ride(new GhostPlayback(run), name);
        rider.Place(RaceTime);
        _gapHint = 0;
        _shownGap = int.MinValue;
        SetGapShown(true);
        Host.Log.Info("Ghost: racing " + from + " by " + name + ", " + run.FinishTime.ToString("0.00", CultureInfo.InvariantCulture) + " s.");
    }

    private GhostTrack? LoadOwnBest()
    {
        var text = _store!.Load(levelId, _courseHash, out var problem);
        if (problem is not null)
        {
            Host.Log.Info("Ghost: your best run is ignored (" + problem + ").");
            return null;
        }

        if (text is null)
        {
            return null;
        }

        var result = GhostCodec.TryDecodeFor(text, levelId, _courseHash, out var run);
        if (result != GhostDecodeResult.Ok)
        {
            Host.Log.Info("Ghost: your best run is ignored (" + Describe(result) + ").");
            return null;
        }

        return run;
    }

    private void EndRace(float time, int rank)
    {
        _racing = false;
        SetGapShown(false);
        var name = PrefsAds.UserName.Length > 0 ? PrefsAds.UserName : "PLAYER";
        var stored = Host.Prefs.GetString(Core.GameData.playerName);
        if (!string.IsNullOrEmpty(stored))
        {
            name = stored;
        }

        var run = _recorder!.Finish(time, target.position, target.rotation, rank, levelId, _courseHash, Host.Random.Seed, Host.Device.version, name);
        if (run is null)
        {
            Host.Log.Info("Ghost: the run was too long to keep.");
            return;
        }

        var text = GhostCodec.Encode(run);
        LastRecorded = text;
        if (_ownBest is null || run.FinishTime < _ownBest.FinishTime)
        {
            if (_store!.Save(levelId, _courseHash, text, out var problem))
            {
                _ownBest = run;
            }
            else if (problem is not null)
            {
                Host.Log.Info("Ghost: your best run could not be kept (" + problem + ").");
            }
        }

        var stars = GhostStars.Rate(true, rank, time, _parTime);
        UrlController.Live(Host)?.SetLevelData(1, levelId.ToString(CultureInfo.InvariantCulture), time, stars, text);
        Host.Log.Info("Ghost: run recorded, " + run.Samples.Length.ToString(CultureInfo.InvariantCulture) + " samples, "
            + text.Length.ToString(CultureInfo.InvariantCulture) + " characters, " + stars.ToString(CultureInfo.InvariantCulture) + " stars.");
    }

    private void ShowGap(float t)
    {
        if (gapLabel is null || rider.Playback is not { } playback)
        {
            return;
        }

        // Ahead of the ghost is a negative gap: the player got here sooner than it did.
        var ghostTime = playback.TimeNearest(target.position, ref _gapHint);
        // Beyond 99.9 s either way the text says "99.9" with the sign.
        var tenths = (int)MathF.Round(Math.Clamp(t - ghostTime, -99.9f, 99.9f) * 10f);
        if (tenths == _shownGap)
        {
            return;
        }

        _shownGap = tenths;
        gapLabel.text = GhostGapTexts.For(tenths);
    }

    private void SetGapShown(bool shown)
    {
        if (gapLabel is not null)
        {
            gapLabel.gameObject.SetActive(shown);
        }
    }

    private static string ShortName(string name)
    {
        if (name.Length <= MaxNameShown)
        {
            return name;
        }

        var cut = char.IsHighSurrogate(name[MaxNameShown - 1]) ? MaxNameShown - 1 : MaxNameShown;
        return name[..cut];
    }

    internal static string Describe(GhostDecodeResult result) => result switch
    {
        GhostDecodeResult.Empty => "empty",
        GhostDecodeResult.TooLarge => "too large",
        GhostDecodeResult.NotAReplay => "not a replay",
        GhostDecodeResult.UnknownVersion => "unknown format version",
        GhostDecodeResult.BadChecksum => "checksum does not match",
        GhostDecodeResult.Damaged => "damaged",
        GhostDecodeResult.OtherLevel => "another level",
        GhostDecodeResult.OtherCourse => "another course",
        _ => "not usable",
    };
}
