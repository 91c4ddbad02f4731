using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quindle.Platform;
using Quindle.Platform.Physics;

namespace Quindle.Bench;

/// <summary>
/// One physics tick of a scene with 300 colliders: 250 static boxes and 50 trigger volumes circling on spinning
/// bodies, so contacts keep beginning and ending.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions());
        var rng = new Random(5);
        Vector3 Somewhere() => new((float)(rng.NextDouble() * 300), (float)(rng.NextDouble() * 20), (float)(rng.NextDouble() * 300));
        for (var i = 0; i < 250; i++)
        {
            var o = _host.CreateObject("static" + i);
            o.transform.position = Somewhere();
            o.transform.rotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6f, 0f, 0f);
            o.AddComponent<BoxCollider>().size = new Vector3(4, 2, 4);
        }

        for (var i = 0; i < 50; i++)
        {
            var hub = _host.CreateObject("hub" + i);
            hub.transform.position = Somewhere();
            var rb = hub.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.angularDrag = 0f;
            rb.angularVelocity = new Vector3(0, 1.5f, 0);
            var volume = _host.CreateObject("volume" + i, hub);
            volume.transform.localPosition = new Vector3(8, 0, 0);
            if (i % 2 == 0)
            {
                volume.AddComponent<SphereCollider>().radius = 1.5f;
            }
            else
            {
                volume.AddComponent<CapsuleCollider>();
            }

            volume.GetComponent<Collider>()!.isTrigger = true;
        }

        // Creation, sorting and the contact sets' growth happen here, not in the measurement.
        for (var i = 0; i < 600; i++)
        {
            _host.Physics.Step(0.02f);
        }
    }

    [Benchmark]
    public void Tick() => _host.Physics.Step(0.02f);
}
