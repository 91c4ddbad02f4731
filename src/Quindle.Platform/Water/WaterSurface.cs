using System.Numerics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Water;

/// <summary>
/// The scene's water: a few moving Gerstner waves sampled on a square grid that tiles the plane, answering height
/// and choppiness queries and supplying the grid mesh that draws it. One per scene, reachable through
/// <see cref="instance"/>.
/// </summary>
/// <remarks>
/// The grid covers one tile of <see cref="size"/> world units centred on the object; the waves' wave numbers are
/// rounded to whole repeats per tile, so the tile repeats seamlessly and queries anywhere on the plane wrap into it.
/// The samples are refreshed once per frame tick, so every query within a frame sees the same water.
/// Choppiness is the surface's horizontal displacement along world x: a rest point at x moves to x + choppiness, so
/// the water above world x is found near x − choppiness(x), which is how callers and
/// <see cref="GetHeightChoppyAccurate"/> use it. "Cheap" queries read the nearest sample, "accurate" ones blend the
/// four around the point.
/// </remarks>
public sealed class WaterSurface : Component
{
    private const int WaveCount = 4;

    /// <summary>Side of the simulated tile in world units.</summary>
    public float size = 200f;

    /// <summary>Grid cells along each side of the tile.</summary>
    public int resolution = 64;

    /// <summary>Amplitude of the longest wave; the shorter ones are smaller.</summary>
    public float waveHeight = 0.6f;

    /// <summary>Wavelength of the longest wave, world units.</summary>
    public float waveLength = 25f;

    /// <summary>Scale of the horizontal (choppy) displacement; 0 gives rounded waves without choppiness.</summary>
    public float choppyScale = 1f;

    /// <summary>Wind along world x and z; the waves run with it and grow a little with its strength.</summary>
    public float windX = 4f;

    public float windZ = 2f;

    /// <summary>Speeds the waves up or slows them down.</summary>
    public float waveSpeed = 1f;

    public Color color = new(0.12f, 0.78f, 0.78f, 0.62f);

    private readonly Wave[] _waves = new Wave[WaveCount];
    private float[] _height = Array.Empty<float>();
    private float[] _choppyX = Array.Empty<float>();
    private float[] _choppyZ = Array.Empty<float>();
    private int _n;
    private float _cell;
    private float _originX;
    private float _originZ;
    private float _baseY;
    private int _lastCheapIndex;
    private float _lastAccurateX;
    private float _lastAccurateZ;
    private Mesh? _mesh;

    private struct Wave
    {
        public float Kx;
        public float Kz;
        public float Amplitude;
        public float Omega;
        public float Q;
    }

    /// <summary>The water surface of the open scene, if any.</summary>
    public static WaterSurface? instance { get; private set; }

    /// <summary>Set once the samples have been computed; they may then be read at any time on the main thread.</summary>
    public bool ready { get; private set; }

    /// <summary>Time of the water, seconds.</summary>
    public float SimulationTime { get; private set; }

    /// <summary>The wind as (x, z).</summary>
    public Vector2 wind => new(windX, windZ);

    /// <summary>The grid mesh, refreshed every frame tick.</summary>
    public Mesh? mesh => _mesh;

    /// <summary>Distance between neighbouring samples, world units.</summary>
    public float CellSize => _cell;

    protected internal override void Awake()
    {
        instance = this;
        var renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        renderer.material ??= new Material("Water", color) { transparent = true, renderQueue = 3000, emission = 0.1f };
        Simulate(0f);
        renderer.mesh = _mesh;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected internal override void Update() => Simulate(SimulationTime + Host.Time.deltaTime);

    /// <summary>Computes the water at time <paramref name="time"/> and refreshes the mesh.</summary>
    public void Simulate(float time)
    {
        SimulationTime = time;
        var n = Math.Clamp(resolution, 2, 512);
        if (n != _n)
        {
            _n = n;
            _height = new float[n * n];
            _choppyX = new float[n * n];
            _choppyZ = new float[n * n];
            _mesh = null;
        }

        _cell = MathF.Max(0.01f, size) / n;
        var p = transform.position;
        _originX = p.X;
        _originZ = p.Z;
        _baseY = p.Y;
        SetUpWaves();
        SampleGrid(time);
        UpdateMesh();
        ready = true;
    }

    /// <summary>Height of the nearest sample under (x, z).</summary>
    public float GetHeight(float x, float z)
    {
        var index = NearestIndex(x, z);
        _lastCheapIndex = index;
        return _baseY + _height[index];
    }

    /// <summary>Height at (x, z) blended from the four surrounding samples.</summary>
    public float GetHeightAccurate(float x, float z)
    {
        _lastAccurateX = x;
        _lastAccurateZ = z;
        return _baseY + Bilinear(_height, x, z);
    }

    /// <summary>Horizontal (x) displacement of the nearest sample; 0 without choppiness.</summary>
    public float GetChoppy(float x, float z) => _choppyX[NearestIndex(x, z)];

    public float GetChoppyAccurate(float x, float z) => Bilinear(_choppyX, x, z);

    /// <summary>Height of the displaced surface above (x, z): the accurate height at x less the choppiness there.</summary>
    public float GetHeightChoppyAccurate(float x, float z) => GetHeightAccurate(x - GetChoppyAccurate(x, z), z);

    /// <summary>Choppiness at the sample of the latest cheap height query, by any caller.</summary>
    public float GetLastChoppy() => _choppyX.Length > 0 ? _choppyX[_lastCheapIndex] : 0f;

    /// <summary>Choppiness at the point of the latest accurate height query, by any caller.</summary>
    public float GetLastChoppyAccurate() => GetChoppyAccurate(_lastAccurateX, _lastAccurateZ);

    /// <summary>World position of grid sample (i, j) at rest (before displacement).</summary>
    public Vector2 SamplePosition(int i, int j) => new(_originX - (size * 0.5f) + (i * _cell), _originZ - (size * 0.5f) + (j * _cell));

    private void SetUpWaves()
    {
        var w = new Vector2(windX, windZ);
        var strength = w.Length();
        var baseAngle = strength > 1e-4f ? MathF.Atan2(w.Y, w.X) : 0f;
        var grow = 1f + MathF.Min(1f, strength / 20f);
        ReadOnlySpan<float> turn = [0f, 0.5f, -0.7f, 1.2f];
        ReadOnlySpan<float> lengthScale = [1f, 0.61f, 0.37f, 0.23f];
        ReadOnlySpan<float> heightScale = [1f, 0.5f, 0.28f, 0.15f];
        var tile = _cell * _n;
        for (var i = 0; i < WaveCount; i++)
        {
            var a = baseAngle + turn[i];
            var lambda = MathF.Max(_cell * 2f, waveLength * lengthScale[i]);
            // Whole repeats per tile keep the tile seamless.
            var m = MathF.Round(MathF.Cos(a) * tile / lambda);
            var q = MathF.Round(MathF.Sin(a) * tile / lambda);
            if (m == 0f && q == 0f)
            {
                m = 1f;
            }

            var kx = 2f * MathF.PI * m / tile;
            var kz = 2f * MathF.PI * q / tile;
            var k = MathF.Sqrt((kx * kx) + (kz * kz));
            var amp = waveHeight * heightScale[i] * grow;
            _waves[i] = new Wave
            {
                Kx = kx,
                Kz = kz,
                Amplitude = amp,
                Omega = MathF.Sqrt(9.81f * k) * waveSpeed,
                // Steepness kept below the point where crests would loop over.
                Q = amp > 0f ? MathF.Min(choppyScale * 0.6f, 0.9f) / (k * amp * WaveCount) : 0f,
            };
        }
    }

    private void SampleGrid(float time)
    {
        var n = _n;
        var half = size * 0.5f;
        for (var j = 0; j < n; j++)
        {
            var z = -half + (j * _cell);
            for (var i = 0; i < n; i++)
            {
                var x = -half + (i * _cell);
                float h = 0f, dx = 0f, dz = 0f;
                for (var w = 0; w < WaveCount; w++)
                {
                    ref readonly var wave = ref _waves[w];
                    var theta = (wave.Kx * x) + (wave.Kz * z) - (wave.Omega * time);
                    var (sin, cos) = MathF.SinCos(theta);
                    h += wave.Amplitude * sin;
                    var k = MathF.Sqrt((wave.Kx * wave.Kx) + (wave.Kz * wave.Kz));
                    var qa = wave.Q * wave.Amplitude * cos / k;
                    dx += qa * wave.Kx;
                    dz += qa * wave.Kz;
                }

                var index = (j * n) + i;
                _height[index] = h;
                _choppyX[index] = choppyScale > 0f ? dx : 0f;
                _choppyZ[index] = choppyScale > 0f ? dz : 0f;
            }
        }
    }

    private int NearestIndex(float x, float z)
    {
        var (gx, gz) = GridCoords(x, z);
        var i = Wrap((int)MathF.Round(gx));
        var j = Wrap((int)MathF.Round(gz));
        return (j * _n) + i;
    }

    private float Bilinear(float[] data, float x, float z)
    {
        var (gx, gz) = GridCoords(x, z);
        var fx = MathF.Floor(gx);
        var fz = MathF.Floor(gz);
        var tx = gx - fx;
        var tz = gz - fz;
        var i0 = Wrap((int)fx);
        var j0 = Wrap((int)fz);
        var i1 = Wrap(i0 + 1);
        var j1 = Wrap(j0 + 1);
        var n = _n;
        var a = data[(j0 * n) + i0] + ((data[(j0 * n) + i1] - data[(j0 * n) + i0]) * tx);
        var b = data[(j1 * n) + i0] + ((data[(j1 * n) + i1] - data[(j1 * n) + i0]) * tx);
        return a + ((b - a) * tz);
    }

    private (float X, float Z) GridCoords(float x, float z)
    {
        var half = size * 0.5f;
        return ((x - _originX + half) / _cell, (z - _originZ + half) / _cell);
    }

    private int Wrap(int i)
    {
        var r = i % _n;
        return r < 0 ? r + _n : r;
    }

    private void UpdateMesh()
    {
        var n = _n;
        var side = n + 1;
        if (_mesh is null)
        {
            _mesh = new Mesh("Water") { IsDynamic = true };
            var uv = new Vector2[side * side];
            var tris = new int[n * n * 6];
            var t = 0;
            for (var j = 0; j < side; j++)
            {
                for (var i = 0; i < side; i++)
                {
                    uv[(j * side) + i] = new Vector2((float)i / n, (float)j / n);
                    if (i < n && j < n)
                    {
                        var a = (j * side) + i;
                        // Wound to face up: the water is seen from above and drawn single-sided.
                        tris[t++] = a;
                        tris[t++] = a + 1;
                        tris[t++] = a + side;
                        tris[t++] = a + 1;
                        tris[t++] = a + side + 1;
                        tris[t++] = a + side;
                    }
                }
            }

            _mesh.vertices = new Vector3[side * side];
            _mesh.normals = new Vector3[side * side];
            _mesh.uv = uv;
            _mesh.triangles = tris;
        }

        var verts = _mesh.vertices;
        var normals = _mesh.normals;
        var half = size * 0.5f;
        var inv2Cell = 1f / (2f * _cell);
        for (var j = 0; j < side; j++)
        {
            var jj = j % n;
            for (var i = 0; i < side; i++)
            {
                var ii = i % n;
                var s = (jj * n) + ii;
                verts[(j * side) + i] = new Vector3(-half + (i * _cell) + _choppyX[s], _height[s], -half + (j * _cell) + _choppyZ[s]);
                var dhdx = (_height[(jj * n) + Wrap(ii + 1)] - _height[(jj * n) + Wrap(ii - 1)]) * inv2Cell;
                var dhdz = (_height[(Wrap(jj + 1) * n) + ii] - _height[(Wrap(jj - 1) * n) + ii]) * inv2Cell;
                normals[(j * side) + i] = Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
            }
        }

        _mesh.MarkChanged();
    }
}
