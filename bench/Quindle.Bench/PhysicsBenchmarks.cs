using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quindle.Platform;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;

namespace Quindle.Bench;

/// <summary>
/// One physics tick of a scene with 300 colliders: 250 static boxes and 50 trigger volumes circling on spinning
/// bodies, so contacts keep beginning and ending; and one tick of a racing pack: twelve racers, each a body with four
/// trigger volumes around it, weaving close together past static volumes, so dozens of box pairs stay touching; and
/// the same pack at the finish, where eight racers rest in a heap (their volumes all touching, unchanged from step to
/// step) while the last four still race in.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private GameHost _host = null!;
    private Pack _pack = null!;
    private Pack _finish = null!;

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

        _pack = new Pack(resting: 0);
        _finish = new Pack(resting: 8);
    }

    [Benchmark]
    public void Tick() => _host.Physics.Step(0.02f);

    /// <summary>Moves the pack on by one step (as the racers' followers do between steps), then one physics tick.</summary>
    [Benchmark]
    public void PackTick() => _pack.Tick();

    /// <summary>One tick at the finish: most of the pack resting in a heap, the rest still moving.</summary>
    [Benchmark]
    public void FinishTick() => _finish.Tick();

    private sealed class Pack
    {
        private readonly GameHost _host = new(new HostOptions());
        private readonly Transform[] _racers = new Transform[12];
        private readonly int _resting;
        private int _step;

        public Pack(int resting)
        {
            _resting = resting;
            var manager = _host.CreateObject("AIManager");
            for (var i = 0; i < _racers.Length; i++)
            {
                var racer = _host.CreateObject("AI" + i, manager);
                var body = _host.CreateObject("Body", racer);
                body.transform.localPosition = new Vector3(0, -0.3f, 0);
                body.AddComponent<Rigidbody>().useGravity = false;
                if (i == 0)
                {
                    var box = body.AddComponent<BoxCollider>();
                    box.isTrigger = true;
                    box.size = new Vector3(1.3f, 1.2f, 1.9f);
                }

                Volume(body, new Vector3(0, 0.4f, 1.25f), new Vector3(1.2f, 1.2f, 0.7f));
                Volume(body, new Vector3(0, 0.4f, -1.25f), new Vector3(1.2f, 1.2f, 0.7f));
                Volume(body, new Vector3(-0.85f, 0.4f, 0), new Vector3(0.5f, 1.2f, 1.6f));
                Volume(body, new Vector3(0.85f, 0.4f, 0), new Vector3(0.5f, 1.2f, 1.6f));
                _racers[i] = racer.transform;
                if (i < resting)
                {
                    // A heap past the finish line, each a little off the one before.
                    racer.transform.SetPositionAndRotation(
                        new Vector3(0.3f * (i % 3), 0, 310f + (0.4f * i)), Quaternion.CreateFromYawPitchRoll(0.2f * i, 0f, 0f));
                }
            }

            // Static volumes along the way (boosts, coins, the finish), which the pack runs through.
            for (var i = 0; i < 20; i++)
            {
                var o = _host.CreateObject("Prop" + i);
                o.transform.position = new Vector3((i % 3) - 1, 0, i * 15f);
                var box = o.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(2, 2, 1);
            }

            // Creation, sorting and the contact sets' growth happen here, not in the measurement.
            for (var i = 0; i < 600; i++)
            {
                Tick();
            }
        }

        public void Tick()
        {
            Move(_step++ % 3000);
            _host.Physics.Step(0.02f);
        }

        private void Volume(GameObject body, Vector3 position, Vector3 size)
        {
            var o = _host.CreateObject("Volume", body);
            o.transform.localPosition = position;
            var box = o.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = size;
        }

        /// <summary>Racers in three lanes, a little apart, weaving and overtaking each other slowly.</summary>
        private void Move(int step)
        {
            var t = step * 0.02f;
            for (var i = _resting; i < _racers.Length; i++)
            {
                var lane = (i % 3) - 1;
                var along = (t * 5f) + ((i / 3) * 1.8f) + (0.9f * MathF.Sin((t * 0.7f) + i));
                var across = (lane * 1.1f) + (0.6f * MathF.Sin((t * 1.3f) + (i * 2)));
                var yaw = 0.3f * MathF.Cos((t * 1.3f) + (i * 2));
                _racers[i].SetPositionAndRotation(new Vector3(across, 0, along), Quaternion.CreateFromYawPitchRoll(yaw, 0.1f * lane, 0f));
            }
        }
    }
}
