using Quindle.Game.Core;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Slide;

/// <summary>
/// One of a rival's two speed triggers, "Forward" at its front and "Back" at its rear: running into a racer ahead
/// slows the rival, being bumped from behind speeds it up, and the track's pickups act on it as on the player.
/// The timers only keep the trigger from reacting again to the same kind of contact for a while.
/// </summary>
public sealed class AISpeedCtrl : Component
{
    private const float MinSpeedAfterHit = 2f;

    /// <summary>The rival's follower, whose speed this trigger changes.</summary>
    public SplineFollower followerCtrl = null!;

    /// <summary>The speed-up effect shown while a speed-up is active.</summary>
    public GameObject effect = null!;

    public bool _isSlowDown;

    public bool _isSpeedUp;

    public bool _isGamePass;

    public float _timeSlow = 1f;

    public float _timeSpeedUp = 2f;

    /// <summary>The name of this trigger's own object: "Forward" or "Back".</summary>
    public string curTriggerType = string.Empty;

    protected override void Start() => curTriggerType = gameObject.name;

    protected override void Update()
    {
        var dt = Host.Time.deltaTime;
        if (_isSlowDown)
        {
            _timeSlow -= dt;
            if (_timeSlow <= 0f)
            {
                _timeSlow = 1f;
                _isSlowDown = false;
            }
        }

        if (_isSpeedUp)
        {
            _timeSpeedUp -= dt;
            if (_timeSpeedUp <= 0f)
            {
                _timeSpeedUp = 2f;
                _isSpeedUp = false;
                effect?.SetActive(false);
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.tag;
        if (tag == GameData.end)
        {
            _isGamePass = true;
        }

        if (_isGamePass)
        {
            return;
        }

        if ((tag == "Player" || tag == GameData.back) && !_isSlowDown && curTriggerType == GameData.forward)
        {
            _isSlowDown = true;
            SlowDown();
        }

        if ((tag == "Player" || tag == GameData.forward) && !_isSpeedUp && curTriggerType == GameData.back)
        {
            SpeedUp();
        }

        if (tag == "Pullback")
        {
            other.gameObject.SetActive(false);
            _isSlowDown = true;
            SlowDown();
        }

        if (tag == "SpeedUp")
        {
            SpeedUp();
        }
    }

    private void SlowDown()
    {
        var result = followerCtrl.speed - 3f;
        followerCtrl.speed = result <= 0f ? MinSpeedAfterHit : result;
    }

    private void SpeedUp()
    {
        _isSpeedUp = true;
        effect?.SetActive(true);
        followerCtrl.speed += 3f;
    }
}
