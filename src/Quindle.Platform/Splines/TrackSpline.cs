using System.Globalization;
using System.Numerics;
using Quindle.Platform.Mathx;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Splines;

/// <summary>
/// A smooth curve through the control-point children "CP0000", "CP0001", … of its object, in the object's local
/// space. Positions along it are given as TF: 0 at the start, 1 at the end, in proportion to length.
/// </summary>
public sealed class TrackSpline : Component
{
    private Vector3[] _points = Array.Empty<Vector3>();

    public bool IsInitialized { get; private set; }

    public float Length { get; private set; }

    public int ControlPointCount => _points.Length;

    /// <summary>Reads the control points again (after building or moving them).</summary>
    public void Refresh()
    {
        var list = new List<Vector3>();
        for (var i = 0; ; i++)
        {
            var cp = transform.Find("CP" + i.ToString("D4", CultureInfo.InvariantCulture));
            if (cp is null)
            {
                break;
            }

            list.Add(cp.localPosition);
        }

        _points = list.ToArray();
        Length = 0;
        for (var i = 1; i < _points.Length; i++)
        {
            Length += Vector3.Distance(_points[i - 1], _points[i]);
        }

        IsInitialized = _points.Length >= 2;
    }

    protected internal override void Awake() => Refresh();

    public Vector3 InterpolateLocal(float tf)
    {
        if (_points.Length == 0)
        {
            return Vector3.Zero;
        }

        var target = MathUtil.Clamp01(tf) * Length;
        for (var i = 1; i < _points.Length; i++)
        {
            var seg = Vector3.Distance(_points[i - 1], _points[i]);
            if (target <= seg || i == _points.Length - 1)
            {
                return Vector3.Lerp(_points[i - 1], _points[i], seg <= 0 ? 0 : MathUtil.Clamp01(target / seg));
            }

            target -= seg;
        }

        return _points[^1];
    }

    public Vector3 Interpolate(float tf) => transform.TransformPoint(InterpolateLocal(tf));

    public Vector3 GetTangentLocal(float tf)
    {
        var a = InterpolateLocal(tf - 0.001f);
        var b = InterpolateLocal(tf + 0.001f);
        var d = b - a;
        return d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    public Vector3 GetTangent(float tf) => transform.TransformDirection(GetTangentLocal(tf));

    public Quaternion GetOrientation(float tf) => MathUtil.LookRotation(GetTangent(tf), transform.up);

    public float GetNearestPointTF(Vector3 localPosition)
    {
        var best = 0f;
        var bestD = float.MaxValue;
        for (var i = 0; i <= 1000; i++)
        {
            var tf = i / 1000f;
            var d = Vector3.DistanceSquared(InterpolateLocal(tf), localPosition);
            if (d < bestD)
            {
                bestD = d;
                best = tf;
            }
        }

        return best;
    }
}
