/*
 * Re-aims viceCamera at target once a frame, leaving the camera's position alone.
 */
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Cameras;

/// <summary>Keeps a second camera turned towards <see cref="target"/>.</summary>
public sealed class CameraRotateCtrl : Component
{
    public Transform? target;

    public Camera? viceCamera;

    protected override void Update()
    {
        // Exists covers objects that were destroyed while still referenced here, which the null
        // tests would let through.
        if (target is null || viceCamera is null || !target.gameObject.Exists || !viceCamera.Exists)
        {
            return;
        }

        viceCamera.transform.LookAt(target.position);
    }
}
