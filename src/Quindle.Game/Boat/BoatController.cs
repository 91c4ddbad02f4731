using System.Numerics;
using Quindle.Platform.Audio;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Boat;

/// <summary>
/// Drives a boat from the phone's tilt: forwards and backwards is the throttle, sideways the steering. Turns them
/// into thrust along the boat's own forward axis and pitch, yaw and roll torques, swings the outboard motors against
/// the steering and follows the throttle with the motor sound's pitch. Floating is left to a buoyancy component.
/// </summary>
public sealed class BoatController : Component
{
    public List<GameObject> m_motors = new();

    public bool m_enableAudio = true;

    public AudioSource? m_boatAudioSource;

    public float m_boatAudioMinPitch = 0.4f;

    public float m_boatAudioMaxPitch = 1.2f;

    public float m_FinalSpeed = 100f;

    public float m_InertiaFactor = 0.005f;

    public float m_turningFactor = 2f;

    public float m_accelerationTorqueFactor = 35f;

    public float m_turningTorqueFactor = 35f;

    internal float m_verticalInput;

    internal float m_horizontalInput;

    private Rigidbody? m_rigidbody;

    internal Vector2 m_androidInputInit;

    internal float accel;

    internal float accelBreak;

    /// <summary>Takes the current tilt as the neutral one.</summary>
    public void initPosition()
    {
        var a = Host.Input.acceleration;
        m_androidInputInit = new Vector2(a.Y, a.X);
    }

    /// <summary>Sets both inputs directly; the next frame tick reads the tilt again.</summary>
    public void setInputs(float iVerticalInput, float iHorizontalInput)
    {
        m_verticalInput = iVerticalInput;
        m_horizontalInput = iHorizontalInput;
    }

    protected override void Start()
    {
        m_rigidbody = GetComponent<Rigidbody>();
        accelBreak = 0.3f * m_FinalSpeed;
        initPosition();
    }

    protected override void Update()
    {
        var a = Host.Input.acceleration;
        var tilt = new Vector2(-(a.Y - m_androidInputInit.X), a.X - m_androidInputInit.Y);
        if (tilt.LengthSquared() > 1f)
        {
            tilt = Vector2.Normalize(tilt);
        }

        m_verticalInput = tilt.X;
        m_horizontalInput = tilt.Y;
    }

    protected override void FixedUpdate()
    {
        if (m_rigidbody is null || !m_rigidbody.Exists)
        {
            return;
        }

        var v = m_verticalInput;
        var h = m_horizontalInput;
        var s = m_FinalSpeed * m_InertiaFactor;
        var dt = Host.Time.deltaTime;

        if (v > 0f)
        {
            if (accel < m_FinalSpeed)
            {
                accel = (accel + s) * v;
            }
        }
        else if (v == 0f)
        {
            if (accel > 0f)
            {
                accel -= s;
            }

            if (accel < 0f)
            {
                accel += s;
            }
        }
        else if (accel > -accelBreak)
        {
            accel -= 2f * s;
        }

        m_rigidbody.AddRelativeForce(MathUtil.Forward * accel);
        m_rigidbody.AddRelativeTorque(new Vector3(-v * m_accelerationTorqueFactor, h * m_turningFactor, -h * m_turningTorqueFactor));

        if (m_motors.Count > 0)
        {
            var target = -70f * h;
            var t = 10f * dt;
            foreach (var motor in m_motors)
            {
                if (motor is null || !motor.Exists)
                {
                    continue;
                }

                var e = motor.transform.localEulerAngles;
                var yaw = e.Y > 180f ? e.Y - 360f : e.Y;
                var next = t < 0f ? yaw : t > 1f ? target : yaw + (t * (target - yaw));
                motor.transform.localEulerAngles = new Vector3(e.X, next, e.Z);
            }
        }

        if (m_enableAudio && m_boatAudioSource is not null)
        {
            var goal = MathF.Abs(v) * m_boatAudioMaxPitch;
            if (v < 0f)
            {
                goal *= 0.7f;
            }

            goal = MathF.Max(goal, m_boatAudioMinPitch);
            var t = 0.5f * dt;
            var pitch = m_boatAudioSource.pitch;
            m_boatAudioSource.pitch = t < 0f ? pitch : t > 1f ? goal : pitch + (t * (goal - pitch));
        }
    }
}
