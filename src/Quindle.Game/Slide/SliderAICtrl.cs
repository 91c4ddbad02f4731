using System.Numerics;
using Quindle.Game.Core;
using Quindle.Platform.Animation;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Slide;

/// <summary>
/// One rival's body: sways from side to side along the tube every 4 s, is thrown off when the player hits its
/// side, launches off the end of the slide at the finish and stops once it has come down.
/// </summary>
public sealed class SliderAICtrl : Component
{
    private const string AnimState = "AnimState";
    private const float RestHeight = 17f;
    private const float LaunchHeight = 10f;
    private const float SwayInterval = 4f;
    private const float SwayDegrees = 30f;
    private const float SwayDegreesPerSecond = 15f;

    /// <summary>The follower on this rival's root.</summary>
    public SplineFollower splineCtrl = null!;

    /// <summary>Pivot of the sway and of the knock-off roll (its position and forward direction).</summary>
    public Transform rotateTrans = null!;

    public float rotateTime;

    /// <summary>The direction drawn for the next sway: 0 none, 1 positive, 2 negative.</summary>
    public int numRandom;

    /// <summary>The direction of the current sway: -1, 0 or 1.</summary>
    public int lastRandom;

    public bool _isRotate;

    public bool _isGamePass;

    public Rigidbody _rigibody = null!;

    public Animator _animator = null!;

    /// <summary>The part of the current sway still to turn, in degrees, signed.</summary>
    public float angle;

    /// <summary>Knocks the rival off: -1 throws it to the left, anything else to the right.</summary>
    public void SetAIFall(int direction)
    {
        splineCtrl.enabled = false;
        _rigibody.Sleep();
        _rigibody.WakeUp();
        // The world forward is applied along the body's own axes: for a rival aligned with the world, plain forward.
        _rigibody.AddRelativeForce(transform.forward * 20f, ForceMode.VelocityChange);
        transform.RotateAround(rotateTrans.position, rotateTrans.forward, direction == -1 ? -35f : 35f);
        Invoke(direction == -1 ? nameof(DelayOnLeft) : nameof(DelayOnRight), 0.1f);
        _rigibody.useGravity = true;
        Invoke(nameof(Hide), 2f);
    }

    public void Hide() => transform.parent?.gameObject.SetActive(false);

    public void DelayOnLeft() => _rigibody.AddRelativeForce(new Vector3(-1f, 0f, 0f), ForceMode.VelocityChange);

    public void DelayOnRight() => _rigibody.AddRelativeForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);

    protected override void Start()
    {
        _isRotate = false;
        _isGamePass = false;
        rotateTime = SwayInterval;
        _rigibody = GetComponent<Rigidbody>()!;
        _animator = GetComponentInChildren<Animator>(includeInactive: true)!;
        if (_animator is not null)
        {
            _animator.enabled = true;
        }
    }

    protected override void Update()
    {
        if (rotateTime > 0f)
        {
            rotateTime -= Host.Time.deltaTime;
        }
        else
        {
            _isRotate = true;
            rotateTime = SwayInterval;
            numRandom = Host.Random.Range(0, 3);
        }

        if (_isGamePass && transform.position.Y <= RestHeight)
        {
            _rigibody.Sleep();
            _rigibody.useGravity = false;
            _rigibody.isKinematic = true;
            SetAnim(sliderAnim.Slide);
        }
    }

    protected override void FixedUpdate()
    {
        if (_isGamePass)
        {
            return;
        }

        if (_isRotate)
        {
            var n = numRandom == 2 ? -1 : numRandom;
            // Once a rival has swayed it alternates, rocking between its starting roll and one side.
            if (lastRandom == -1)
            {
                n = 1;
            }
            else if (lastRandom == 1)
            {
                n = -1;
            }

            lastRandom = n;
            numRandom = n;
            angle = SwayDegrees * n;
            _isRotate = false;
        }

        if (angle != 0f)
        {
            var before = angle;
            angle = MathUtil.MoveTowards(angle, 0f, SwayDegreesPerSecond * Host.Time.deltaTime);
            var turned = MathF.Abs(before - angle);
            transform.RotateAround(rotateTrans.position, rotateTrans.forward, turned * lastRandom);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != GameData.end)
        {
            return;
        }

        _isGamePass = true;
        splineCtrl.enabled = false;
        transform.localRotation = Quaternion.Identity;
        if (transform.position.Y > LaunchHeight)
        {
            SetAnim(sliderAnim.Reduction);
            _rigibody.Sleep();
            _rigibody.WakeUp();
            _rigibody.AddRelativeForce(new Vector3(0f, 0f, 10f), ForceMode.VelocityChange);
            _rigibody.useGravity = true;
        }
    }

    private void SetAnim(sliderAnim state) => _animator?.SetInteger(AnimState, (int)state);
}
