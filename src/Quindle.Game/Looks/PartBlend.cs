using System.Numerics;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Looks;

/// <summary>
/// One posed part's last blend towards its target. A part held in one pose settles where the blend gives back the
/// rotation it started from, so the same blend comes up frame after frame and there is nothing to write.
/// </summary>
internal struct PartBlend
{
    private RememberedSlerp _last;

    // Writing the kept blend leaves the part's rotation as it was.
    private bool _settled;

    /// <summary>
    /// Turns <paramref name="part"/> by <c>Slerp(its rotation, to, k)</c>; <paramref name="shared"/> is the last such
    /// blend any rider worked out for this part and pose.
    /// </summary>
    public void Apply(Transform part, Quaternion to, float k, ref RememberedSlerp shared)
    {
        var from = part.localRotation;
        if (_last.Holds(from, to, k))
        {
            if (!_settled)
            {
                part.localRotation = _last.Result;
            }

            return;
        }

        var blended = shared.Slerp(from, to, k);
        _last.Keep(from, to, k, blended);
        part.localRotation = blended;
        _settled = RememberedSlerp.SameBits(part.localRotation, from);
    }
}
