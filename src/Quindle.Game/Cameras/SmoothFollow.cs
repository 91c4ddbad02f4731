using System.Numerics;
using Quindle.Platform.Mathx;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Cameras;

/// <summary>
/// Keeps its camera behind and above <see cref="target"/>, easing towards the wanted spot and turning to face the
/// target. Follows on the physics tick so it moves in step with the body it watches. The back key quits the app.
/// </summary>
public sealed class SmoothFollow : Component
{
    public Transform? target;

    public float distance = 3f;

    public float height = 3f;

    public float damping = 5f;

    public bool smoothRotation = true;

    public float rotationDamping = 10f;

    protected override void FixedUpdate()
    {
        if (target is null || !target.gameObject.Exists)
        {
            return;
        }

        var dt = Host.Time.deltaTime;
        var wanted = target.TransformPoint(new Vector3(0f, height, -distance));
        transform.position = MathUtil.Lerp(transform.position, wanted, dt * damping);
        if (smoothRotation)
        {
            var goal = MathUtil.LookRotation(target.position - transform.position, target.up);
            transform.rotation = MathUtil.Slerp(transform.rotation, goal, dt * rotationDamping);
        }
        else
        {
            transform.LookAt(target.position, target.up);
        }
    }

    protected override void Update()
    {
        if (Host.Input.BackPressed)
        {
            Host.Device.Quit();
        }
    }
}
