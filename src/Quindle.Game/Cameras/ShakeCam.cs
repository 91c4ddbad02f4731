using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Cameras;

/// <summary>
/// Shakes the picture by jittering the left and bottom edges of its camera's viewport for
/// <see cref="setShakeTime"/> seconds once something sets <see cref="isShake"/>; then restores the whole viewport
/// and re-arms itself.
/// </summary>
public sealed class ShakeCam : Component
{
    public bool isShake;

    public float shakeLv = 3f;

    public float setShakeTime = 0.2f;

    public float shakeFps = 45f;

    private float shakeTime;

    private float frameTime;

    private float shakeDelta = 0.005f;

    private Camera? selfCamers;

    private ViewportRect changeRect = ViewportRect.Full;

    protected override void Start()
    {
        selfCamers = GetComponent<Camera>();
        changeRect = ViewportRect.Full;
        shakeTime = setShakeTime;
        frameTime = 0.03f;
        shakeDelta = 0.005f;
    }

    protected override void Update()
    {
        if (!isShake || shakeTime <= 0f)
        {
            return;
        }

        var dt = Host.Time.deltaTime;
        shakeTime -= dt;
        if (shakeTime <= 0f)
        {
            changeRect = WithMinEdges(changeRect, 0f, 0f);
            Apply();
            isShake = false;
            shakeTime = setShakeTime;
            frameTime = 0.03f;
            shakeDelta = 0.005f;
            return;
        }

        frameTime += dt;
        if (1.0 / shakeFps < frameTime)
        {
            frameTime = 0f;
            var r1 = Host.Random.value;
            var r2 = Host.Random.value;
            changeRect = WithMinEdges(changeRect, shakeDelta * ((shakeLv * r1) - 1f), shakeDelta * ((shakeLv * r2) - 1f));
            Apply();
        }
    }

    /// <summary>Moves the left and bottom edges and keeps the right and top ones where they are.</summary>
    private static ViewportRect WithMinEdges(ViewportRect r, float xMin, float yMin)
    {
        var xMax = r.x + r.width;
        var yMax = r.y + r.height;
        return new ViewportRect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    private void Apply()
    {
        if (selfCamers is not null)
        {
            selfCamers.rect = changeRect;
        }
    }
}
