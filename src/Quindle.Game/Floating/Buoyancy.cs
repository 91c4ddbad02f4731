using System.Numerics;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Water;

namespace Quindle.Game.Floating;

/// <summary>
/// Floats a rigid body on the scene's water: a grid of sample points (blobs) over the box collider's footprint,
/// each pulled towards the water height under it by a damped spring force. Optional pushes from the water's
/// choppiness and the wind, a forward slide when the body pitches on a wave, a sinking mode, a moving average of
/// the spring forces, and visibility checks that let off-screen bodies skip the work.
/// </summary>
public sealed class Buoyancy : Component
{
    public int renderQueue;

    public bool usePhysicsStep;

    public bool moreAccurate;

    public float magnitude = 2f;

    public float ypos;

    public float CenterOfMassOffset = -1f;

    public float dampCoeff = 0.1f;

    public int SlicesX = 2;

    public int SlicesZ = 2;

    public int interpolation = 3;

    public bool ChoppynessAffectsPosition;

    public float ChoppynessFactor = 0.2f;

    public bool WindAffectsPosition;

    public float WindFactor = 0.1f;

    public bool xAngleAddsSliding;

    public float slideFactor = 0.1f;

    public bool cvisible;

    public bool wvisible;

    public bool svisible;

    public MeshRenderer? _renderer;

    public bool sink;

    public float sinkForce = 3f;

    private WaterSurface? water;
    private readonly List<Vector3> blobs = new();
    private readonly List<float[]> prevBoya = new();
    private readonly List<float> sinkForces = new();
    private int intplt;
    private float iF;
    private bool interpolate;
    private Rigidbody? rrigidbody;
    private int tick;
    private int tack;
    private Vector3 wpos;
    private Vector3 cpos;
    private bool useGravity;
    private float accel;
    private int prevAngleX;
    private int currAngleX;
    private float bbboyancy;
    private float prevBuoyancy;
    private bool visible;
    private bool lastvisible;
    private int lastFrame = -15;

    // This tick's blob forces, applied together once all of them are known to be finite.
    private Vector3[] tickForces = Array.Empty<Vector3>();
    private Vector3[] tickPoints = Array.Empty<Vector3>();
    private bool nonFiniteLogged;

    internal IReadOnlyList<Vector3> Blobs => blobs;

    internal IReadOnlyList<float[]> RingBuffers => prevBoya;

    internal IReadOnlyList<float> SinkShares => sinkForces;

    internal int Tick => tick;

    internal int Tack => tack;

    internal float SlideAccel => accel;

    /// <summary>Switches the sinking mode; it takes effect on the next force step.</summary>
    public void Sink(bool isActive) => sink = isActive;

    protected override void Start()
    {
        _renderer ??= GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();
        if (_renderer is not null && renderQueue > 0 && _renderer.material is { } mat)
        {
            mat.renderQueue = renderQueue;
        }

        if (_renderer is null)
        {
            cvisible = ClearUnchecked(cvisible);
            wvisible = ClearUnchecked(wvisible);
            svisible = ClearUnchecked(svisible);
        }

        if (dampCoeff < 0f)
        {
            dampCoeff = -dampCoeff;
        }

        rrigidbody = GetComponent<Rigidbody>();
        useGravity = rrigidbody?.useGravity ?? false;
        if (interpolation > 0)
        {
            interpolate = true;
            iF = 1f / interpolation;
            intplt = interpolation;
        }

        SlicesX = Math.Max(SlicesX, 2);
        SlicesZ = Math.Max(SlicesZ, 2);
        // Only this host's water counts; a surface left over from another host is not ours to read.
        water = WaterSurface.instance is { } w && ReferenceEquals(w.Host, Host) ? w : null;
        if (rrigidbody is not null)
        {
            rrigidbody.centerOfMass = new Vector3(0f, CenterOfMassOffset, 0f);
        }

        var size = GetComponent<BoxCollider>()?.size ?? Vector3.One;
        var sum = 0f;
        for (var i = 0; i < SlicesX; i++)
        {
            for (var j = 0; j < SlicesZ; j++)
            {
                blobs.Add(BuoyancySampling.Blob(size, i, j, SlicesX, SlicesZ, ypos));
                if (interpolate)
                {
                    prevBoya.Add(new float[interpolation]);
                }

                var r = Host.Random.value;
                sinkForces.Add(r * r);
                sum += r * r;
            }
        }

        tickForces = new Vector3[blobs.Count];
        tickPoints = new Vector3[blobs.Count];

        for (var k = 0; k < sinkForces.Count; k++)
        {
            sinkForces[k] = BuoyancySampling.SinkShare(sinkForces[k], sum, sinkForce, sinkForces.Count);
        }
    }

    protected override void Update()
    {
        if (!usePhysicsStep)
        {
            update();
        }
    }

    protected override void FixedUpdate()
    {
        if (usePhysicsStep)
        {
            update();
        }
    }

    private bool ClearUnchecked(bool option)
    {
        if (option)
        {
            Host.Log.Info("Renderer to check visibility not assigned.");
        }

        return false;
    }

    /// <summary>
    /// The force step: the visibility check, a spring push at every blob, the tick counters, the pushes from
    /// choppiness and wind, and the slide on a pitched wave.
    /// </summary>
    private void update()
    {
        if (water is null || !water.Exists || rrigidbody is null)
        {
            return;
        }

        if (!CheckVisibility(water, rrigidbody))
        {
            return;
        }

        // The host applies each force to the velocity at once; the blobs must all see the motion as it was
        // when the step began, or the later blobs would damp the earlier blobs' pushes.
        var startVelocity = rrigidbody.velocity;
        var startSpin = rrigidbody.angularVelocity;
        if (!StopIfNotFinite())
        {
            return;
        }

        var choppy = water.choppyScale > 0f;
        if (!PushAtBlobs(water, rrigidbody, startVelocity, startSpin, choppy) || !StopIfNotFinite())
        {
            return;
        }

        AdvanceTicks();
        PushByChopAndWind(water, rrigidbody, startVelocity, choppy);
        if (xAngleAddsSliding && (!svisible || visible))
        {
            Slide();
        }
    }

    /// <summary>
    /// Notes whether the body is seen; one coming back into view is put on the surface (at most every 15
    /// frames). False when an unseen body skips the whole step.
    /// </summary>
    private bool CheckVisibility(WaterSurface water, Rigidbody body)
    {
        // A body without a renderer has no visibility to check and counts as seen.
        visible = _renderer is null || _renderer.isVisible;
        if (visible != lastvisible)
        {
            var frame = Host.Time.frameCount;
            if (visible && frame - lastFrame > 15)
            {
                var p = transform.position;
                transform.position = new Vector3(p.X, water.GetHeightChoppyAccurate(p.X, p.Z), p.Z);
                lastFrame = frame;
            }

            lastvisible = visible;
        }

        if (cvisible)
        {
            if (useGravity)
            {
                body.useGravity = visible;
            }

            if (!visible && wvisible && svisible)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Works out every blob's damped spring push and applies them together once all are known to be finite;
    /// false (nothing applied) when one is not.
    /// </summary>
    private bool PushAtBlobs(WaterSurface water, Rigidbody body, Vector3 startVelocity, Vector3 startSpin, bool choppy)
    {
        var centre = body.worldCenterOfMass;
        var picked = Host.Random.Range(0, blobs.Count - 1);
        var surfaceOn = water.enabled;
        var p2 = 0;
        var sinkIndex = 0;
        for (var k = 0; k < blobs.Count; k++)
        {
            wpos = transform.TransformPoint(blobs[k]);
            if (k == picked && ChoppynessAffectsPosition)
            {
                cpos = wpos;
            }

            if (cvisible && !visible)
            {
                continue;
            }

            var c = SampleSpring(water, surfaceOn, choppy);
            if (sink)
            {
                c = MathF.Max(c, -3f) + sinkForces[sinkIndex];
                sinkIndex++;
            }

            var vy = (startVelocity + Vector3.Cross(startSpin, wpos - centre)).Y;
            if (!float.IsFinite(c) || !float.IsFinite(vy))
            {
                // The smoothing state and the rings keep only finite values, so one bad tick does not linger.
                SkipTick("force");
                return false;
            }

            if (interpolate && visible)
            {
                c = BuoyancySampling.PutAndAverage(prevBoya[p2], tick, intplt, iF, c);
            }

            var force = -MathUtil.Up * ((dampCoeff * vy) + c);
            if (!IsFinite(force))
            {
                SkipTick("force");
                return false;
            }

            tickForces[p2] = force;
            tickPoints[p2] = wpos;
            p2++;
        }

        for (var k = 0; k < p2; k++)
        {
            body.AddForceAtPosition(tickForces[k], tickPoints[k]);
        }

        return true;
    }

    /// <summary>The spring push at the current blob (<see cref="wpos"/>), keeping the last finite readings.</summary>
    private float SampleSpring(WaterSurface water, bool surfaceOn, bool choppy)
    {
        if (!surfaceOn)
        {
            return magnitude * wpos.Y;
        }

        if (!water.ready)
        {
            return bbboyancy;
        }

        float c;
        var ch = choppy ? water.GetChoppy(wpos.X, wpos.Z) : 0f;
        if (moreAccurate)
        {
            c = BuoyancySampling.Spring(magnitude, wpos.Y, water.GetHeightAccurate(wpos.X - ch, wpos.Z));
        }
        else
        {
            c = BuoyancySampling.Smoothed(prevBuoyancy, BuoyancySampling.Spring(magnitude, wpos.Y, water.GetHeight(wpos.X - ch, wpos.Z)));
            if (float.IsFinite(c))
            {
                prevBuoyancy = c;
            }
        }

        if (float.IsFinite(c))
        {
            bbboyancy = c;
        }

        return c;
    }

    /// <summary>Moves the moving average's slot on, and the counter that picks where the side pushes land.</summary>
    private void AdvanceTicks()
    {
        if (interpolate)
        {
            tick++;
            if (tick >= intplt)
            {
                tick = 0;
            }
        }

        tack++;
        if (tack == Host.Random.Range(2, 9))
        {
            tack = 0;
        }
        else if (tack >= 10)
        {
            tack = 1;
        }
    }

    /// <summary>Sideways pushes from the water's choppiness and the wind, weaker the faster the body goes.</summary>
    private void PushByChopAndWind(WaterSurface water, Rigidbody body, Vector3 startVelocity, bool choppy)
    {
        var f = 0.02f * startVelocity.Length();
        if (!(f < 1f))
        {
            return;
        }

        var s = 1f - f;
        if (ChoppynessAffectsPosition && (!cvisible || visible) && choppy)
        {
            var ch = moreAccurate ? water.GetLastChoppyAccurate() : water.GetLastChoppy();
            var push = MathUtil.Right * (ch * ChoppynessFactor * Host.Random.Range(0.5f, 1.3f)) * s;
            body.AddForceAtPosition(push, tack == 0 ? cpos : transform.position);
        }

        if (WindAffectsPosition && (!wvisible || visible))
        {
            var push = new Vector3(water.windX, 0f, water.windZ) * WindFactor * s;
            body.AddForceAtPosition(push, tack == 1 ? cpos : transform.position);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Stiff springs with the moving average can swing up until the numbers overflow; a body whose motion is no
    /// longer a number is stopped instead of carrying it into its place and every later force.
    /// </summary>
    private bool StopIfNotFinite()
    {
        if (IsFinite(rrigidbody!.velocity) && IsFinite(rrigidbody.angularVelocity))
        {
            return true;
        }

        rrigidbody.Sleep();
        rrigidbody.WakeUp();
        SkipTick("velocity");
        return false;
    }

    /// <summary>Drops the rest of this tick's force step; the first time, says so in the log.</summary>
    private void SkipTick(string what)
    {
        if (nonFiniteLogged)
        {
            return;
        }

        nonFiniteLogged = true;
        Host.Log.Error("Buoyancy: non-finite " + what + " on " + gameObject.name + "; its forces are skipped for that step.");
    }

    private void Slide()
    {
        var a = transform.localEulerAngles.X;
        currAngleX = (int)a;
        if (currAngleX != prevAngleX)
        {
            if (a > 270f && a < 355f)
            {
                accel = MathF.Max(accel + ((360f - a) * -0.1f * slideFactor), -20f);
            }
            else if (a > 5f && a < 90f)
            {
                accel = MathF.Min(accel + (a * 0.1f * slideFactor), 20f);
            }

            prevAngleX = currAngleX;
        }

        if ((int)accel != 0)
        {
            rrigidbody!.AddRelativeForce(MathUtil.Forward * accel, ForceMode.Acceleration);
        }

        if (accel > 0f)
        {
            accel = MathF.Max(0f, accel - 0.05f);
        }
        else if (accel < 0f)
        {
            accel = MathF.Min(0f, accel + 0.05f);
        }
    }
}
