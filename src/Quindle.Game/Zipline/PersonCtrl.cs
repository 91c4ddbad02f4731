using System.Globalization;
using System.Numerics;
using Quindle.Game.Core;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Zipline;

/// <summary>
/// One rival rider. It rides its cable on its own follower; on the generated course it lets go at a cable's end,
/// is pushed toward a cable ahead and grips it. Bumped by the player it drops off; past the finish it is thrown
/// on and falls away.
/// </summary>
public sealed class PersonCtrl : Component
{
    public SplineFollower splineCtrl = null!;

    /// <summary>The player's rider (the scene object named "Player").</summary>
    public GameObject? objPlayer;

    /// <summary>The rank label above the rival ("RankText").</summary>
    public Component3DText? rankText;

    /// <summary>The rival's pulley ("Diaohuan").</summary>
    public GameObject? objDiaohuan;

    public Rigidbody objRigi = null!;

    public string currentPath = GameData.zipline;

    public string? lastCollision;

    /// <summary>The marker the rival is pushed toward when it lets go of its cable.</summary>
    public Transform? nextTarget;

    public bool _isFree;

    /// <summary>The course part whose cable the rival rides.</summary>
    public int current;

    /// <summary>Name of the rival's current cable.</summary>
    public string? curName;

    private readonly CallBack<string> _onStart;
    private readonly CallBack<string> _onFail;
    private readonly CallBack<string> _onRestart;

    public PersonCtrl()
    {
        _onStart = GetStartEvent;
        _onFail = GetFailEvent;
        _onRestart = OnRestartGame;
    }

    public void GetStartEvent(string text)
    {
        splineCtrl = GetComponent<SplineFollower>()!;
        splineCtrl.initialPosition = Host.Random.Range(0f, 1f);
        splineCtrl.enabled = true;
        enabled = true;
        objRigi = GetComponent<Rigidbody>()!;
        objDiaohuan?.SetActive(true);
        objRigi.isKinematic = true;
        objRigi.useGravity = false;
        // Every rival is placed at its own start point; idle ones are placed too, harmlessly.
        splineCtrl.Prepare();
        GetNextTarget();
    }

    public void GetFailEvent(string text)
    {
        if (splineCtrl is not null)
        {
            splineCtrl.enabled = false;
        }

        gameObject.SetActive(false);
    }

    public void OnRestartGame(string text)
    {
        enabled = true;
        splineCtrl ??= GetComponent<SplineFollower>()!;
        objRigi ??= GetComponent<Rigidbody>()!;
        splineCtrl.enabled = true;
        splineCtrl.speed = 20f;
        splineCtrl.Prepare();
        objDiaohuan?.SetActive(true);
        objRigi.isKinematic = true;
        objRigi.useGravity = false;
        // A fresh run starts riding: a rival that was past the finish or in the air must not carry that over.
        currentPath = GameData.zipline;
        _isFree = false;
        lastCollision = null;
    }

    /// <summary>Picks the marker of a cable ahead, on the generated course only.</summary>
    public void GetNextTarget()
    {
        if (GameData.gameLevelNum < 2 || splineCtrl?.spline is null)
        {
            return;
        }

        curName = splineCtrl.spline.name;
        if (curName == "EndLine")
        {
            return;
        }

        // Course parts are named "Part" and their index; the start cable is not a part.
        if (curName.Length <= 4 || !int.TryParse(curName.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var part))
        {
            return;
        }

        current = part;
        Host.Log.Info("当前位置: " + current.ToString(CultureInfo.InvariantCulture));
        var parts = MidPathCtrl.numSelectOfParts;
        var marks = MidPathCtrl.targets;
        if (parts is null || marks is null || marks.Count == 0)
        {
            return;
        }

        if (current >= parts.Count - 1)
        {
            nextTarget = marks[^1];
            return;
        }

        // Marker S is the first cable of the next part; S + 1 is its second cable, or else the cable after it.
        var s = 0;
        for (var k = 0; k <= current; k++)
        {
            s += parts[k];
        }

        nextTarget = marks[Math.Min(s + 1, marks.Count - 1)];
    }

    public void SelectCurPath(Collider other)
    {
        if (GameData.gameLevelNum < 2)
        {
            return;
        }

        var t = other.tag;
        if (t == lastCollision)
        {
            return;
        }

        if (_isFree && t == GameData.zipline)
        {
            var cable = CableGrip.CableOf(other);
            if (cable is null)
            {
                return;
            }

            lastCollision = GameData.zipline;
            _isFree = false;
            CableGrip.Grip(Host.Log, splineCtrl, objRigi, cable, 20f);
            GetNextTarget();
        }
        else if (t == GameData.free)
        {
            _isFree = true;
            lastCollision = GameData.free;
            splineCtrl.enabled = false;
            objRigi.isKinematic = false;
            Invoke(nameof(SetMove), 0.2f);
        }
    }

    /// <summary>One push toward the target marker; without gravity the rival drifts on until a catch volume grips it.</summary>
    public void SetMove()
    {
        if (nextTarget is null || !nextTarget.gameObject.Exists)
        {
            return;
        }

        var target = nextTarget.position;
        objRigi.AddForceAtPosition(20f * (target - transform.position), target, ForceMode.Force);
    }

    protected override void Awake()
    {
        rankText = transform.Find("RankText")?.GetComponent<Component3DText>();
        objPlayer = Host.Find("Player");
        objDiaohuan = transform.Find("Diaohuan")?.gameObject;
        currentPath = GameData.zipline;
        EventCenter.AddListener(GameEventType.GameStart, _onStart);
        EventCenter.AddListener(GameEventType.GameFail, _onFail);
        EventCenter.AddListener(GameEventType.Restart, _onRestart);
        EventCenter.AddListener(GameEventType.NextLevel, _onRestart);
    }

    protected override void OnDestroy()
    {
        EventCenter.RemoveListener(GameEventType.GameStart, _onStart);
        EventCenter.RemoveListener(GameEventType.GameFail, _onFail);
        EventCenter.RemoveListener(GameEventType.Restart, _onRestart);
        EventCenter.RemoveListener(GameEventType.NextLevel, _onRestart);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var t = other.tag;
        if (IsSection(t))
        {
            currentPath = t;
        }

        SelectCurPath(other);
    }

    protected override void OnCollisionEnter(Collision c)
    {
        if (!c.gameObject.CompareTag("Player") || objPlayer is null)
        {
            return;
        }

        splineCtrl ??= GetComponent<SplineFollower>()!;
        objRigi ??= GetComponent<Rigidbody>()!;
        splineCtrl.enabled = false;
        if (rankText is not null)
        {
            rankText.text = string.Empty;
        }

        // On its cable the rival is carried by its follower, not its body: what the body still holds from an
        // earlier flight or fall is not its motion, so a riding rival starts from rest. One bumped in flight keeps
        // its drift and gets the push on top.
        var riding = objRigi.isKinematic;
        objRigi.isKinematic = false;
        objDiaohuan?.SetActive(false);
        var v = Host.Random.Range(0f, 1f);
        var offset = v < 0.5f ? 2f : -2f;
        var push = v < 0.5f ? -MathUtil.Right : MathUtil.Right;
        var p = objPlayer.transform.position;
        transform.position = new Vector3(p.X + offset, p.Y, p.Z);
        objRigi.useGravity = true;
        if (riding)
        {
            objRigi.Sleep();
            objRigi.WakeUp();
        }

        objRigi.AddForce(MathUtil.Forward * 40f, ForceMode.VelocityChange);
        objRigi.AddForce(push * 5f, ForceMode.VelocityChange);
    }

    protected override void Update()
    {
        if (currentPath != GameData.finish)
        {
            return;
        }

        splineCtrl ??= GetComponent<SplineFollower>()!;
        objRigi ??= GetComponent<Rigidbody>()!;
        splineCtrl.enabled = false;
        objRigi.isKinematic = false;
        objRigi.AddRelativeForce(new Vector3(0f, 0f, 15f), ForceMode.VelocityChange);
        objRigi.useGravity = true;
    }

    internal static bool IsSection(string tag) =>
        tag is GameData.zipline or GameData.red or GameData.hide or GameData.finish or GameData.free;
}
