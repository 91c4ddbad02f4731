using System.Numerics;
using Quindle.Game.Slide;
using Quindle.Platform.Mathx;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Cameras;

/// <summary>
/// The chase camera of a water-slide level. Sliding: chases <see cref="MoveTo"/> looking at <see cref="lookAtSlide"/>.
/// Thrown off: chases <see cref="target2"/> looking at <see cref="lookAtAir"/>. Finished: glides to
/// <see cref="target3"/>, and once the slider rests circles <see cref="lookAtAir"/> once every 36 s.
/// All phases share one smoothing state, so a phase change carries the camera's motion over.
/// </summary>
public sealed class CameraFollowCtrl : Component
{
    private const float OrbitDegreesPerSecond = 10f;

    public Transform? lookAtSlide;

    public Transform? lookAtAir;

    public Transform? MoveTo;

    /// <summary>Optional: when set, the camera rolls toward its up direction.</summary>
    public Transform? RollTo;

    public SliderCtrl sliderCtrl = null!;

    public Transform? target2;

    public Transform? target3;

    /// <summary>Smoothing time of every approach, in seconds.</summary>
    public float ChaseTime = 0.5f;

    public Vector3 mVelocity;

    public Vector3 mRollVelocity;

    protected override void LateUpdate()
    {
        if (sliderCtrl._isSetFall || sliderCtrl._isGamePass)
        {
            return;
        }

        Chase(MoveTo);
        Aim(lookAtSlide);
    }

    protected override void FixedUpdate()
    {
        if (!sliderCtrl._isSetFall || sliderCtrl._isGamePass)
        {
            return;
        }

        Chase(target2);
        Aim(lookAtAir);
    }

    protected override void Update()
    {
        if (sliderCtrl._isGamePass && !sliderCtrl._isStopMove)
        {
            Chase(target3);
            Aim(lookAtAir);
        }

        // The rest orbit needs its centre; without one the camera simply holds still.
        if (sliderCtrl._isStopMove && lookAtAir is not null)
        {
            var centre = lookAtAir.position;
            transform.LookAt(centre, MathUtil.Up);
            transform.RotateAround(centre, MathUtil.Up, OrbitDegreesPerSecond * Host.Time.deltaTime);
        }
    }

    private void Chase(Transform? point)
    {
        if (point is null)
        {
            return;
        }

        transform.position = MathUtil.SmoothDamp(transform.position, point.position, ref mVelocity, ChaseTime, Host.Time.deltaTime);
    }

    private void Aim(Transform? point)
    {
        if (point is null)
        {
            return;
        }

        var up = MathUtil.Up;
        if (RollTo is not null)
        {
            up = MathUtil.SmoothDamp(transform.up, RollTo.up, ref mRollVelocity, ChaseTime, Host.Time.deltaTime);
        }

        transform.LookAt(point.position, up);
    }
}
