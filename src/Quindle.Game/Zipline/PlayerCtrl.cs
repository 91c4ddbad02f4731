/*
 * Moves the rider with two alternating carriers, the spline follower on a cable and the rigidbody
 * in the air, and lets trigger volumes decide which is in charge. Game events enter at StartGame
 * and OnRestartGame, which give the follower the level's spline. From then on OnTriggerEnter
 * records the section tag in currentPath and SelectCurPath swaps the carriers. In each frame
 * Update gathers elapsed time, steers and counts down a flight, then LateUpdate turns touch into
 * speed, tests for the finish and books the distance. GamePass and GameLoss both clear
 * isGameStart, which stops the progress until OnRestartGame sets it again.
 */
using System.Globalization;
using System.Numerics;
using Quindle.Game.Core;
using Quindle.Platform.Animation;
using Quindle.Platform.Input;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Sdk;
using Quindle.Platform.Splines;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Zipline;

/// <summary>
/// The player's zipline rider. On a cable a follower carries it: holding the finger still speeds it up (or brakes
/// it on a red section), letting go lets it slow down. At a cable's end it lets go and flies level at 30, steered
/// by sideways drags, until a catch volume grips it onto the next cable. Bumping a rival moves it up a place;
/// the finish passes the level; six seconds in the air or braking to a stop on red loses it.
/// </summary>
public sealed class PlayerCtrl : Component
{
    private const string AnimState = "AnimState";

    public SplineFollower splineCtrl = null!;

    public TextLabel rankShow = null!;

    /// <summary>
    /// Tag of the last section entered. It stays after the volume is left, and tags that IsSection
    /// rejects do not change it.
    /// </summary>
    public string currentPath = GameData.zipline;

    public ChaseCamera? chasecam;

    public Slider slider = null!;

    public TrailRenderer?[] lines = Array.Empty<TrailRenderer?>();

    public GameObject effect = null!;

    public GameObject mode = null!;

    public GameObject hxsMode = null!;

    public GameObject diaohuanObj = null!;

    public GameObject windCtrlObj = null!;

    /// <summary>
    /// Seconds not yet booked into distancePass. Code that books them must also zero this, or the
    /// same time counts twice.
    /// </summary>
    public float timer;

    public bool isGameStart;

    public float distancePass;

    public Animator? hxsAnim;

    public Vector3 originPos;

    public Quaternion originRotate = Quaternion.Identity;

    public Vector3 cameraPos;

    public Quaternion cameraRotate = Quaternion.Identity;

    public int rank;

    /// <summary>
    /// Distance that fills the progress bar: with 1043, a distancePass of 521.5 shows as 0.5.
    /// </summary>
    public float distance = 1043f;

    /// <summary>
    /// Only the latest rival is remembered, so touching A, A, B gains two places, while A, B, A
    /// gains three.
    /// </summary>
    public string? lastAI;

    public Rigidbody rigiPlayer = null!;

    public Vector3 _mousePos;

    /// <summary>
    /// World Y for level flight, read one second after StartGame. A restart does not read it again.
    /// </summary>
    public float height;

    /// <summary>
    /// Last tag that switched the carrier. Further volumes with that tag are ignored until the
    /// other kind is met, so neighbouring volumes cannot launch or grip twice in a row.
    /// </summary>
    public string? lastCollision;

    public bool _isFree;

    /// <summary>
    /// Second condition for steering beside _isFree. GameLoss clears only this one, so a lost
    /// flight stops obeying drags at once.
    /// </summary>
    public bool _isCtrlRotation;

    /// <summary>
    /// Seconds of flight left. It is refilled on gripping a cable and after running out, not at
    /// take-off, so any new way to end a flight must refill it too.
    /// </summary>
    public float timeCountDown = 6f;

    /// <summary>
    /// Created once, so adding and removing listeners use the same delegate objects.
    /// </summary>
    private readonly CallBack<string> _onStart;
    private readonly CallBack<string> _onRestart;
    private string? _offsetText;
    private Vector3 _offsetShown;

    public PlayerCtrl()
    {
        _onStart = StartGame;
        _onRestart = OnRestartGame;
    }

    private InputState Input => Host.Input;

    // Joining, leaving and the race's outcome.

    public void StartGame(string text)
    {
        if (chasecam is not null)
        {
            // Pose that OnRestartGame gives back to the camera. It has to be read before the chase
            // camera is switched on below.
            cameraPos = chasecam.transform.position;
            cameraRotate = chasecam.transform.rotation;
        }

        splineCtrl.spline = GameLevelCtrl.Instance!.GetSpline();
        splineCtrl.enabled = true;
        if (chasecam is not null)
        {
            chasecam.enabled = true;
        }

        enabled = true;
        rigiPlayer = GetComponent<Rigidbody>()!;
        rigiPlayer.isKinematic = false;
        rigiPlayer.useGravity = false;
        // With randomNum at 5 the rider starts in place 6, and each counted bump takes one off.
        rank = GameData.randomNum + 1;
        rankShow.text = RankLabel.Of(rank);
        Invoke(nameof(GetPositon), 1f);
    }

    /// <summary>Records the height the rider flies at between cables.</summary>
    public void GetPositon()
    {
        height = transform.position.Y;
        Host.Log.Info("高度: " + height.ToString(CultureInfo.InvariantCulture));
    }

    public void OnRestartGame(string text)
    {
        // Undoes the launch of the model in GamePass. Its body is made kinematic before the pose
        // is restored, so physics cannot carry it off again.
        var modeBody = mode.GetComponent<Rigidbody>();
        if (modeBody is not null)
        {
            modeBody.isKinematic = true;
            modeBody.useGravity = false;
            modeBody.Sleep();
            modeBody.WakeUp();
        }

        mode.transform.localPosition = originPos;
        mode.transform.localRotation = originRotate;
        if (chasecam is not null)
        {
            chasecam.transform.SetPositionAndRotation(cameraPos, cameraRotate);
            chasecam.enabled = true;
        }

        splineCtrl.spline = GameLevelCtrl.Instance!.GetSpline();
        splineCtrl.enabled = true;
        rigiPlayer = GetComponent<Rigidbody>()!;
        rigiPlayer.isKinematic = false;
        rigiPlayer.useGravity = false;
        // A fall or a flight leaves velocity behind; the new run starts from rest on the cable.
        rigiPlayer.Sleep();
        rigiPlayer.WakeUp();
        effect.SetActive(false);
        diaohuanObj.SetActive(true);
        SetAnim(0);
        SetTrailRenderShow(true);
        ClearTrailRenderInfo();
        splineCtrl.Prepare();
        isGameStart = true;
        timer = 0f;
        currentPath = GameData.zipline;
        rank = GameData.randomNum + 1;
        slider.value = 0f;
        distancePass = 0f;
        splineCtrl.speed = 1f;
        rankShow.text = RankLabel.Of(rank);
    }

    public void GamePass()
    {
        // Raised before it is saved and tracked, so both get the new number: a pass at 3 stores 4
        // and sends 4.
        GameData.gameLevelNum++;
        Host.Prefs.SetInt(GameData.gameLevel, GameData.gameLevelNum);
        AFTrackRichEvent(GameData.gameLevelNum);
        effect.SetActive(false);
        // Stays full because isGameStart goes false below, and Update then no longer writes the
        // slider.
        slider.value = 1f;
        if (chasecam is not null)
        {
            chasecam.enabled = false;
        }

        splineCtrl.enabled = false;
        rigiPlayer = GetComponent<Rigidbody>()!;
        rigiPlayer.isKinematic = true;
        rigiPlayer.useGravity = false;
        var modeBody = mode.GetComponent<Rigidbody>();
        if (modeBody is not null)
        {
            // The rider stops; its model flies on ahead.
            modeBody.isKinematic = false;
            modeBody.useGravity = false;
            modeBody.Sleep();
            modeBody.WakeUp();
            modeBody.AddForce(transform.forward * 40f, ForceMode.VelocityChange);
        }

        // currentPath still holds the finish tag, so this flag is what keeps LateUpdate from
        // passing the level again in the next frame.
        isGameStart = false;
        SetTrailRenderShow(false);
        ClearTrailRenderInfo();
        EventCenter.Broadcast(GameEventType.GamePass, RankLabel.Of(rank));
    }

    /// <summary>
    /// Called from DoSpeedCtrl when braking leaves no speed, and from Update when the flight time
    /// is used up. The follower is switched off and the body gets gravity, so the rider falls from
    /// where it is.
    /// </summary>
    public void GameLoss()
    {
        effect.SetActive(false);
        splineCtrl.speed = 0f;
        if (chasecam is not null)
        {
            chasecam.enabled = false;
        }

        splineCtrl.enabled = false;
        isGameStart = false;
        Host.Device.Vibrate();
        EventCenter.Broadcast(GameEventType.GameFail, "游戏失败");
        rigiPlayer = GetComponent<Rigidbody>()!;
        rigiPlayer.isKinematic = false;
        rigiPlayer.useGravity = true;
        _isCtrlRotation = false;
        lastCollision = string.Empty;
    }

    /// <summary>Tells the attribution service which level was completed.</summary>
    public void AFTrackRichEvent(int level)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["af_LevelComplete"] = level.ToString(CultureInfo.InvariantCulture),
        };
        // Levels below 1 send nothing; 3 goes out as LEVEL_3.
        if (level >= 1)
        {
            Host.Services.Require<AttributionTracker>().TrackRichEvent("LEVEL_" + level.ToString(CultureInfo.InvariantCulture), values);
        }
    }

    // Letting go and gripping.

    public void SelectCurPath(Collider other)
    {
        var t = other.tag;
        if (t == lastCollision)
        {
            return;
        }

        rigiPlayer ??= GetComponent<Rigidbody>()!;
        // Only a rider in flight can grip; a zipline volume met while riding has no effect here.
        // The state changes after the cable is found, so a failed lookup leaves the flight and its
        // countdown running.
        if (_isFree && t == GameData.zipline)
        {
            var cable = CableGrip.CableOf(other);
            if (cable is null)
            {
                Host.Log.Error("Catch volume " + other.name + " is not two levels below a cable.");
                return;
            }

            _isFree = false;
            _isCtrlRotation = false;
            timeCountDown = 6f;
            lastCollision = GameData.zipline;
            CableGrip.Grip(Host.Log, splineCtrl, rigiPlayer, cable, 10f);
            diaohuanObj.SetActive(true);
            SetAnim(0);
        }
        else if (t == GameData.free)
        {
            _isFree = true;
            lastCollision = GameData.free;
            splineCtrl.enabled = false;
            rigiPlayer.isKinematic = false;
            diaohuanObj.SetActive(false);
            SetAnim(1);
            // Levelling at 0.1 s must come before the launch at 0.2 s, because SetMove pushes
            // along the rider's own forward axis and a tilted rider would climb or dive.
            Invoke(nameof(SetRotatePos), 0.1f);
            Invoke(nameof(SetMove), 0.2f);
            _isCtrlRotation = true;
        }
    }

    // Continuous control.

    /// <summary>Steering in free flight: a sideways drag turns the rider 0.1 degree per pixel and banks it.</summary>
    public void DoRotationCtrl()
    {
        // A press is noted on a cable too, so a finger held into the flight has a point to measure
        // its first drag from.
        if (Input.GetMouseButtonDown(0))
        {
            _mousePos = Input.mousePosition;
        }

        if (!_isFree || !_isCtrlRotation || !Input.GetMouseButton(0))
        {
            return;
        }

        var now = Input.mousePosition;
        // Old position minus new: a drag of 10 pixels to the right gives d.X = -10 and a turn of
        // +1 degree about the up axis.
        var d = _mousePos - now;
        transform.RotateAround(transform.position, MathUtil.Up, -0.1f * d.X);
        _mousePos = now;
        Host.Log.Info(OffsetText(d));
        // The z angle is set to d.X itself, so -10 pixels banks to -10 degrees. Drags of 5 pixels
        // or less leave the bank as it was.
        if (MathF.Abs(d.X) > 5f)
        {
            var e = transform.localEulerAngles;
            transform.localEulerAngles = new Vector3(e.X, e.Y, d.X);
        }

        // Turning the body does not turn its velocity, so the rider is launched again along the
        // new heading, in every frame the finger is down.
        SetMove();
    }

    // The steering line repeats the same drag most frames (mostly none at all): its text is made once per drag.
    private string OffsetText(Vector3 d)
    {
        if (_offsetText is null || !SameBits(d, _offsetShown))
        {
            _offsetText = string.Create(CultureInfo.InvariantCulture, $"offset({d.X}, {d.Y}, {d.Z})");
            _offsetShown = d;
        }

        return _offsetText;
    }

    /// <summary>
    /// Compares bits because the text depends on them: 0 and -0 are equal by == but print
    /// differently, and NaN would never equal itself, so its text would be rebuilt each time.
    /// </summary>
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>Holding the finger still: speeds up on a cable, brakes on red.</summary>
    public void DoSpeedCtrl()
    {
        if (!isGameStart)
        {
            return;
        }

        var s = splineCtrl.speed;
        if (currentPath == GameData.zipline)
        {
            // Read before Held changes s. The wind shows while the speed is still climbing above
            // Windy, and goes off in a held frame that begins at Top or higher.
            var wasBelowTop = s < ZiplineSpeed.Top;
            s = ZiplineSpeed.Held(s);
            if (!wasBelowTop)
            {
                windCtrlObj.SetActive(false);
            }
            else if (s > ZiplineSpeed.Windy)
            {
                windCtrlObj.SetActive(true);
            }

            effect.SetActive(false);
            SetTrailRenderShow(true);
        }
        else if (currentPath == GameData.red)
        {
            if (ZiplineSpeed.Braked(s) is { } braked)
            {
                effect.SetActive(true);
                s = braked;
            }
            else
            {
                GameLoss();
            }

            SetTrailRenderShow(false);
            ClearTrailRenderInfo();
            windCtrlObj.SetActive(false);
        }
        else
        {
            // Holding does not change the speed on the remaining sections, so s still equals the
            // follower's speed and the booking below is skipped.
            effect.SetActive(false);
            SetTrailRenderShow(false);
            ClearTrailRenderInfo();
            windCtrlObj.SetActive(false);
        }

        if (s != splineCtrl.speed)
        {
            // Books the waiting time at the new speed. With the timer zeroed, LateUpdate adds
            // nothing more for it: 0.02 s at 20 gives 0.4 here and 0 there.
            distancePass += s * timer;
            timer = 0f;
            splineCtrl.speed = s;
        }
    }

    /// <summary>Launches the rider at 30 along its own forward axis.</summary>
    public void SetMove()
    {
        // Sleep drops the present velocity. Without it every steering frame would add another 30
        // and the rider would keep gaining speed.
        rigiPlayer.Sleep();
        rigiPlayer.WakeUp();
        rigiPlayer.AddRelativeForce(new Vector3(0f, 0f, 30f), ForceMode.VelocityChange);
    }

    /// <summary>Levels the rider at the flight height, keeping its heading.</summary>
    public void SetRotatePos()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, height, p.Z);
        transform.localEulerAngles = new Vector3(0f, transform.localEulerAngles.Y, 0f);
    }

    public void SetTrailRenderShow(bool shown)
    {
        foreach (var line in lines)
        {
            // The first empty slot ends the loop, so the array has to be filled from the front;
            // trails behind a gap are not switched.
            if (line is null)
            {
                break;
            }

            line.enabled = shown;
        }
    }

    public void ClearTrailRenderInfo()
    {
        foreach (var line in lines)
        {
            // Stops at a gap just as SetTrailRenderShow does, so both reach the same trails.
            if (line is null)
            {
                break;
            }

            line.Clear();
        }
    }

    // Lifecycle.

    protected override void Awake()
    {
        // May stay null when the camera or its component is not found; each use checks for that.
        chasecam = Host.Find("Main Camera")?.GetComponent<ChaseCamera>();
        isGameStart = true;
        currentPath = GameData.zipline;
        originPos = mode.transform.localPosition;
        originRotate = mode.transform.localRotation;
        EventCenter.AddListener(GameEventType.GameStart, _onStart);
        EventCenter.AddListener(GameEventType.Restart, _onRestart);
        // A new level resets the rider through the same handler as a retry.
        EventCenter.AddListener(GameEventType.NextLevel, _onRestart);
    }

    protected override void Start()
    {
        hxsAnim = hxsMode.GetComponent<Animator>();
        rigiPlayer = GetComponent<Rigidbody>()!;
    }

    protected override void OnDestroy()
    {
        EventCenter.RemoveListener(GameEventType.GameStart, _onStart);
        EventCenter.RemoveListener(GameEventType.Restart, _onRestart);
        EventCenter.RemoveListener(GameEventType.NextLevel, _onRestart);
    }

    protected override void Update()
    {
        var dt = Host.Time.deltaTime;
        if (isGameStart)
        {
            timer += dt;
            slider.value = distancePass / distance;
        }

        DoRotationCtrl();
        if (_isFree)
        {
            // The frame that uses up the time only brings it to zero or below; the loss follows in
            // the next one.
            if (timeCountDown > 0f)
            {
                timeCountDown -= dt;
            }
            else
            {
                GameLoss();
                // GameLoss leaves this flag set, and the countdown would go on to lose the race a
                // second time.
                _isFree = false;
                timeCountDown = 6f;
            }
        }
    }

    protected override void LateUpdate()
    {
        // No touch lets the rider coast and a still finger runs DoSpeedCtrl. A moving finger does
        // neither, so the speed holds.
        if (Input.touchCount == 0)
        {
            effect.SetActive(false);
            SetTrailRenderShow(false);
            ClearTrailRenderInfo();
            // Coasting stops at Windy, so letting go slows the rider but does not halt it. On hide
            // and red sections the speed is kept.
            if (currentPath != GameData.hide && currentPath != GameData.red && splineCtrl.speed > ZiplineSpeed.Windy)
            {
                windCtrlObj.SetActive(false);
                splineCtrl.speed = ZiplineSpeed.Coasting(splineCtrl.speed);
            }
        }
        else if (Input.FirstTouchPhase == TouchPhase.Stationary)
        {
            DoSpeedCtrl();
        }

        if (isGameStart)
        {
            if (currentPath == GameData.finish)
            {
                GamePass();
            }

            distancePass += splineCtrl.speed * timer;
            timer = 0f;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var t = other.tag;
        if (PersonCtrl.IsSection(t))
        {
            currentPath = t;
        }

        // The free section is in neither branch, because SelectCurPath below hides the pulley when
        // it launches the rider.
        if (currentPath == GameData.hide || currentPath == GameData.finish)
        {
            diaohuanObj.SetActive(false);
            SetAnim(1);
        }
        else if (currentPath != GameData.free)
        {
            diaohuanObj.SetActive(true);
            SetAnim(0);
        }

        SelectCurPath(other);
    }

    protected override void OnCollisionEnter(Collision c)
    {
        var other = c.gameObject;
        if (!other.CompareTag("AI") || other.name == lastAI)
        {
            return;
        }

        // Place 2 becomes 1, and 1 stays 1.
        rank = Math.Max(1, rank - 1);
        rankShow.text = RankLabel.Of(rank);
        lastAI = other.name;
    }

    // Contacts can arrive before the component first starts (it is disabled until the race begins).
    private void SetAnim(int value)
    {
        // If no animator is found the call is skipped, and the search is repeated next time.
        hxsAnim ??= hxsMode.GetComponent<Animator>();
        hxsAnim?.SetInteger(AnimState, value);
    }
}
