using System.Numerics;
using Quindle.Game.Core;
using Quindle.Platform.Animation;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Slide;

/// <summary>
/// The player's slider. Its parent rides the track on a spline follower; this component rolls the slider around
/// the tube under drags, throws it off when it is flicked outward high up the wall, flies it on a scripted arc,
/// changes the follower's speed on pads and rivals, knocks rivals off from the side, and handles the finish,
/// the rescue by a catch volume and the loss.
/// </summary>
public sealed class SliderCtrl : Component
{
    private const string AnimState = "AnimState";

    // World heights that fit the levels: below LossHeight a flying slider is lost, at RestHeight or lower a finished
    // slider stops, and only above LaunchHeight is a finish launched into the pool.
    private const float LossHeight = 16.93f;
    private const float RestHeight = 17f;
    private const float LaunchHeight = 10f;

    private const float CruiseSpeed = 13f;
    private const float WallLimit = 0.6f;
    private const float FlickPixels = 20f;
    private const float MinSpeedAfterHit = 2f;

    /// <summary>The slider's parent, moved by the follower; its position and forward axis are the pivot of the roll.</summary>
    public Transform parentTran = null!;

    /// <summary>Carries <see cref="parentTran"/> along the track; its speed is the slider's speed.</summary>
    public SplineFollower splineCtrl = null!;

    /// <summary>The player's position tracker.</summary>
    public NearPointCtrl nearPointCtrl = null!;

    public Animator _animator = null!;

    public SliderAIManager aiManager = null!;

    /// <summary>The boost effect, shown while a boost lasts.</summary>
    public GameObject effect = null!;

    /// <summary>Pointer position (pixels) at the previous physics tick.</summary>
    public Vector3 _mousePos;

    public Vector3 myPos;

    public Quaternion myRotate = Quaternion.Identity;

    public Rigidbody _rigiBody = null!;

    public bool _isGamePass;

    public bool _isGameOver;

    public bool _isSetFall;

    public bool _isStopMove;

    public bool _isStartGame;

    public bool _isRotate;

    public bool _isAirCtrl;

    public bool _isLeftSlide;

    public bool _isRightSlide;

    public bool _isAccelerate;

    /// <summary>Owner of the rival volume that acted on the slider last; cleared on a fixed 2 s cycle.</summary>
    public string lastName = string.Empty;

    public float time = 2f;

    public float timeAccelerate = 1.5f;

    public float timeGravityChange;

    /// <summary>Throws the slider off the slide: -1 to the left, anything else to the right.</summary>
    public void SetFall(int direction)
    {
        if (_isSetFall)
        {
            return;
        }

        splineCtrl.enabled = false;
        _isRotate = false;
        SetAnim(sliderAnim.Fly);
        ResetRotateSelf(direction == -1 ? -2 : 2);
    }

    /// <summary>Gives the throw-off velocities; <paramref name="direction"/> is -2 (left) or 2 (right).</summary>
    public void ResetRotateSelf(int direction)
    {
        ResetVelocity();
        _rigiBody.AddRelativeForce(new Vector3(0f, 2f, 0f), ForceMode.VelocityChange);
        _rigiBody.AddRelativeForce(new Vector3(0f, 0f, 8f), ForceMode.VelocityChange);
        _rigiBody.AddRelativeForce(new Vector3(0.8f * direction, 0f, 0f), ForceMode.VelocityChange);
        timeGravityChange = 0.8f;
        _isSetFall = true;
    }

    public void Init()
    {
        _isGamePass = false;
        _isGameOver = false;
        _isSetFall = false;
        _isStopMove = false;
        _isAirCtrl = false;
        _isLeftSlide = false;
        _isRightSlide = false;
        _isRotate = true;
    }

    protected override void Start()
    {
        Init();
        _isStartGame = false;
        _rigiBody = GetComponent<Rigidbody>()!;
        _animator = GetComponentInChildren<Animator>(includeInactive: true)!;
        myPos = transform.localPosition;
        myRotate = transform.localRotation;
    }

    protected override void Update()
    {
        if (!_isStartGame)
        {
            return;
        }

        var dt = Host.Time.deltaTime;
        var height = transform.position.Y;
        if (height < LossHeight && !_isGamePass && _isSetFall)
        {
            Freeze();
            _isGameOver = true;
            SetAnim(sliderAnim.Reduction);
        }

        if (_isGamePass && height <= RestHeight)
        {
            Freeze();
            _isStopMove = true;
            SetAnim(sliderAnim.Slide);
        }

        // Contact memory runs on its own fixed cycle; a contact does not restart it.
        if (time > 0f)
        {
            time -= dt;
        }
        else
        {
            time = 2f;
            lastName = string.Empty;
        }

        if (_isAccelerate)
        {
            if (timeAccelerate > 0f)
            {
                timeAccelerate -= dt;
            }
            else
            {
                timeAccelerate = 1.5f;
                effect?.SetActive(false);
                _isAccelerate = false;
                // No floor here: a slider braked during the boost may go negative, and the creep lifts it again.
                splineCtrl.speed -= 4f;
            }
        }

        if (timeGravityChange > 0f)
        {
            timeGravityChange -= dt;
            if (_isSetFall)
            {
                ResetVelocity();
                _rigiBody.AddRelativeForce(new Vector3(0f, timeGravityChange > 0.2f ? 2f : 1f, 0f), ForceMode.VelocityChange);
                _rigiBody.AddRelativeForce(new Vector3(0f, 0f, 8f), ForceMode.VelocityChange);
            }
        }
        else if (_isSetFall)
        {
            ResetVelocity();
            _rigiBody.AddRelativeForce(new Vector3(0f, -2f, 0f), ForceMode.VelocityChange);
            _rigiBody.AddRelativeForce(new Vector3(0f, 0f, 8f), ForceMode.VelocityChange);
        }

        var speed = splineCtrl.speed;
        if (speed < CruiseSpeed)
        {
            speed += dt;
        }

        splineCtrl.speed = speed;
    }

    protected override void FixedUpdate()
    {
        if (_isGameOver || !_isStartGame)
        {
            return;
        }

        var input = Host.Input;
        if (input.GetMouseButtonDown(0))
        {
            _mousePos = input.mousePosition;
        }

        if (input.GetMouseButton(0))
        {
            var pointer = input.mousePosition;
            var dx = _mousePos.X - pointer.X;
            if (_isRotate && !_isLeftSlide && !_isRightSlide)
            {
                transform.RotateAround(parentTran.position, parentTran.forward, -0.2f * dx);
            }
            else if (_isAirCtrl)
            {
                ResetVelocity();
                transform.Rotate(new Vector3(0f, -0.1f * dx, 0f));
                if (timeGravityChange > 0.2f)
                {
                    _rigiBody.AddForce(new Vector3(0f, 2f, 0f), ForceMode.VelocityChange);
                }
                else if (timeGravityChange > 0f)
                {
                    _rigiBody.AddForce(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
                }
                else
                {
                    _rigiBody.AddForce(new Vector3(0f, -2f, 0f), ForceMode.VelocityChange);
                }

                _rigiBody.AddRelativeForce(new Vector3(0f, 0f, 8f), ForceMode.VelocityChange);
                SetAnim(sliderAnim.Fly);
            }

            _mousePos = pointer;

            var z = transform.localRotation.Z;
            if (z <= -WallLimit)
            {
                _isLeftSlide = true;
            }
            else if (z >= WallLimit)
            {
                _isRightSlide = true;
            }

            if (dx > FlickPixels && _isLeftSlide)
            {
                _isLeftSlide = false;
                SetFall(-1);
            }
            else if (dx < -FlickPixels && _isRightSlide)
            {
                _isRightSlide = false;
                SetFall(1);
            }
            else if (dx < 0f && _isLeftSlide)
            {
                _isLeftSlide = false;
            }
            else if (dx > 0f && _isRightSlide)
            {
                _isRightSlide = false;
            }
        }

        if (_isSetFall && !_isAirCtrl)
        {
            transform.localRotation = Quaternion.Identity;
            _isAirCtrl = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isGamePass)
        {
            return;
        }

        var tag = other.tag;
        // A rival's volumes sit two levels below its root, whose name identifies the rival.
        var owner = other.transform.parent?.parent?.name;
        if (owner != lastName)
        {
            switch (tag)
            {
                case GameData.forward:
                    lastName = owner ?? string.Empty;
                    _isAccelerate = true;
                    splineCtrl.speed += 6f;
                    effect?.SetActive(true);
                    break;
                case GameData.back:
                    lastName = owner ?? string.Empty;
                    splineCtrl.speed = Reduced(splineCtrl.speed, 5f);
                    break;
                case GameData.left:
                    lastName = owner ?? string.Empty;
                    other.transform.parent?.gameObject.GetComponent<SliderAICtrl>()?.SetAIFall(1);
                    break;
                case GameData.right:
                    lastName = owner ?? string.Empty;
                    other.transform.parent?.gameObject.GetComponent<SliderAICtrl>()?.SetAIFall(-1);
                    break;
            }
        }

        if (tag == "Pullback")
        {
            other.gameObject.SetActive(false);
            splineCtrl.speed = Reduced(splineCtrl.speed, 8f);
        }

        if (tag == "SpeedUp")
        {
            _isAccelerate = true;
            effect?.SetActive(true);
            splineCtrl.speed += 3f;
        }

        if (tag == GameData.end)
        {
            Finish();
        }

        if (tag == GameData.zipline && _isSetFall)
        {
            Rescue();
        }
    }

    private static float Reduced(float speed, float by)
    {
        var result = speed - by;
        return result <= 0f ? MinSpeedAfterHit : result;
    }

    private void Finish()
    {
        _isGamePass = true;
        splineCtrl.enabled = false;
        transform.localRotation = Quaternion.Identity;
        if (transform.position.Y > LaunchHeight)
        {
            SetAnim(sliderAnim.Reduction);
            _rigiBody.AddRelativeForce(new Vector3(0f, 0f, 10.5f), ForceMode.VelocityChange);
            _rigiBody.AddRelativeForce(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
            _rigiBody.useGravity = true;
        }
    }

    private void Rescue()
    {
        _isRotate = true;
        _isAirCtrl = false;
        _isLeftSlide = false;
        _isRightSlide = false;
        _isGamePass = false;
        _isGameOver = false;
        _isSetFall = false;
        _isStopMove = false;
        _rigiBody.Sleep();
        SetAnim(sliderAnim.Collision);
        transform.localPosition = myPos;
        transform.localRotation = myRotate;
        var marker = nearPointCtrl.transform;
        parentTran.SetPositionAndRotation(marker.position, marker.rotation);
        splineCtrl.initialPosition = nearPointCtrl.nearestTF;
        splineCtrl.enabled = true;
        splineCtrl.Prepare();
        aiManager?.ChasingPlayers(nearPointCtrl.nearestTF, splineCtrl.speed);
    }

    private void Freeze()
    {
        _rigiBody.Sleep();
        _rigiBody.useGravity = false;
        _rigiBody.isKinematic = true;
    }

    private void ResetVelocity()
    {
        _rigiBody.Sleep();
        _rigiBody.WakeUp();
    }

    private void SetAnim(sliderAnim state) => _animator?.SetInteger(AnimState, (int)state);
}
