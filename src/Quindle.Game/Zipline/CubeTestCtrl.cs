using System.Numerics;
using Quindle.Game.Core;
using Quindle.Platform.Animation;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Zipline;

/// <summary>
/// A reduced rider for trying the flight on a course of exactly two cables: it lets go at the first cable's end,
/// is steered by sideways drags and grips the second cable. No race, ranks, events or speed control.
/// </summary>
public sealed class CubeTestCtrl : Component
{
    public SplineFollower splineCtrl = null!;

    /// <summary>The two cables: the rider starts on the first and grips the second.</summary>
    public TrackSpline[] splineLine = Array.Empty<TrackSpline>();

    public Animator hxsAnim = null!;

    /// <summary>The pulley.</summary>
    public GameObject circle = null!;

    /// <summary>Shared by every test rider.</summary>
    public static string? lastCollision;

    public Rigidbody rigiPlayer = null!;

    public Vector3 _mousePos;

    public bool _isFree;

    public float height;

    internal static void ResetForTests() => lastCollision = null;

    public string? GetCurrentPathType() => lastCollision;

    public void DoMove() => rigiPlayer.AddRelativeForce(new Vector3(0f, 0f, 20f), ForceMode.VelocityChange);

    protected override void Start()
    {
        rigiPlayer = GetComponent<Rigidbody>()!;
        splineCtrl.spline = splineLine[0];
        height = transform.position.Y;
    }

    protected override void Update()
    {
        if (!_isFree)
        {
            return;
        }

        var input = Host.Input;
        if (input.GetMouseButtonDown(0))
        {
            _mousePos = input.mousePosition;
        }

        if (!input.GetMouseButton(0))
        {
            return;
        }

        var now = input.mousePosition;
        var d = _mousePos - now;
        transform.RotateAround(transform.position, MathUtil.Up, -0.1f * d.X);
        _mousePos = now;
        rigiPlayer.Sleep();
        rigiPlayer.WakeUp();
        var p = transform.position;
        transform.position = new Vector3(p.X, height, p.Z);
        DoMove();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var t = other.tag;
        if (t == lastCollision)
        {
            return;
        }

        if (_isFree && t == GameData.zipline)
        {
            _isFree = false;
            splineCtrl.spline = splineLine[1];
            splineCtrl.initialPosition = 0f;
            splineCtrl.Prepare();
            splineCtrl.enabled = true;
            splineCtrl.speed = 10f;
            rigiPlayer.isKinematic = true;
            lastCollision = GameData.zipline;
            circle.SetActive(true);
            hxsAnim.SetInteger("AnimState", 0);
        }
        else if (t == GameData.free)
        {
            _isFree = true;
            splineCtrl.enabled = false;
            rigiPlayer.isKinematic = false;
            var e = transform.localEulerAngles;
            transform.localEulerAngles = new Vector3(0f, e.Y, e.Z);
            circle.SetActive(false);
            hxsAnim.SetInteger("AnimState", 1);
            Invoke(nameof(DoMove), 0.5f);
            lastCollision = GameData.free;
        }
    }
}
