using System.Numerics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;
using Quindle.Platform.Mathx;

namespace Quindle.Game.Cameras;

/// <summary>
/// One wind streak: while <see cref="time"/> lasts its image fades in and the object slides along its own down
/// axis, faster the larger its starting z angle; afterwards it is hidden and parked at its starting spot.
/// </summary>
public sealed class LineShakeCtrl : Component
{
    public float moveSpeed = 1f;

    public float time = 1f;

    private Vector3 startPos;

    private Vector3 startRotate;

    private float alpha = 0.6f;

    private Image? _image;

    internal float Alpha => alpha;

    /// <summary>Plays the streak again from where it is now.</summary>
    public void Restart()
    {
        alpha = 0.6f;
        time = 1f;
    }

    protected override void Start()
    {
        alpha = 0.6f;
        startRotate = transform.localEulerAngles;
        startPos = transform.localPosition;
        _image = GetComponent<Image>();
    }

    protected override void Update()
    {
        var dt = Host.Time.deltaTime;
        if (time > 0f)
        {
            alpha = alpha > 1f ? 1f : alpha + dt;
            SetOpacity(alpha);
            time -= dt;
            var step = -MathUtil.Up * (startRotate.Z * moveSpeed * dt);
            transform.localPosition += Vector3.Transform(step, transform.localRotation);
        }
        else
        {
            SetOpacity(0f);
            transform.localPosition = startPos;
        }
    }

    private void SetOpacity(float a)
    {
        if (_image is not null)
        {
            _image.color = new Color(1f, 1f, 1f, a);
        }
    }
}
