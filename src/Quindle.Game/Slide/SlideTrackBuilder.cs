using System.Globalization;
using System.Numerics;
using Quindle.Game.Core;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Mathx;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Slide;

/// <summary>The slide itself: the track spline, its tube, and everything placed along it.</summary>
internal static class SlideTrackBuilder
{
    /// <summary>How far below the tube's centre line a rider sits.</summary>
    public const float RiderDrop = 2.35f;

    public const float TubeRadius = 3f;

    public static TrackSpline BuildTrack(GameHost host, TrackDesign design, out TrackPath path)
    {
        path = TrackPath.Build(design);
        var track = host.CreateObject("Track");
        for (var i = 0; i < path.Points.Length; i++)
        {
            var cp = host.CreateObject("CP" + i.ToString("D4", CultureInfo.InvariantCulture), track);
            cp.transform.localPosition = path.Points[i];
        }

        var spline = track.AddComponent<TrackSpline>();
        spline.Refresh();
        track.AddComponent<MeshRenderer>();
        var tube = track.AddComponent<TubeMeshBuilder>();
        tube.spline = spline;
        tube.radius = TubeRadius;
        tube.bodyTint = Color.White;
        tube.Build();
        var looks = track.AddComponent<SlideMaterialCtrl>();
        looks.materials = SlideLooks.Create();
        track.GetComponent<MeshRenderer>()!.material = looks.materials[0];
        return spline;
    }

    /// <summary>A point on the tube wall at <paramref name="tf"/>, <paramref name="rollDegrees"/> round from the bottom.</summary>
    public static (Vector3 Position, Quaternion Rotation) OnFloor(TrackSpline track, float tf, float rollDegrees = 0f, float drop = RiderDrop)
    {
        var rot = track.GetOrientation(tf);
        var roll = MathUtil.AngleAxis(rollDegrees, Vector3.Transform(Vector3.UnitZ, rot));
        var offset = Vector3.Transform(Vector3.Transform(new Vector3(0, -drop, 0), rot), roll);
        return (track.Interpolate(tf) + offset, roll * rot);
    }

    /// <summary>Speed-up pads every 60 to 120 units, under one group the race switches on 2 s after the start.</summary>
    public static GameObject BuildSpeedPads(GameHost host, TrackSpline track, Random rng)
    {
        var group = host.CreateObject("SpeedUps");
        var chevron = new Material("pad", Color.Hex("#3BE36B")) { emission = 0.5f };
        var padMesh = SharedMeshes.Box(new Vector3(2.2f, 0.12f, 2.6f));
        var arrowMesh = SharedMeshes.Cone(0.9f, 1.4f, 3);
        var distance = 70f;
        var i = 0;
        while (distance < track.Length * 0.95f)
        {
            var tf = distance / track.Length;
            var (pos, rot) = OnFloor(track, tf, 0f, TubeRadius - 0.35f);
            var pad = SceneKit.Trigger(host, "SpeedUp" + i, "SpeedUp", group, pos, new Vector3(2.6f, 1.6f, 3f), rot);
            SceneKit.Prop(host, "Pad", pad.gameObject, padMesh, chevron, Vector3.Zero);
            SceneKit.Prop(host, "Arrow", pad.gameObject, arrowMesh, chevron, new Vector3(0, 0.15f, 0), MathUtil.Euler(90, 0, 0), new Vector3(1, 1, 0.2f));
            distance += 60f + (float)(rng.NextDouble() * 60f);
            i++;
        }

        group.SetActive(false);
        return group;
    }

    /// <summary>A few red-and-white rings on the slide floor, off to one side so the rider can roll round them.</summary>
    public static void BuildPullbacks(GameHost host, TrackSpline track, Random rng)
    {
        var group = host.CreateObject("Pullbacks");
        var red = new Material("buoy-red", Color.Hex("#F23B3B"));
        var white = new Material("buoy-white", Color.White);
        var ring = SharedMeshes.Torus(0.55f, 0.22f, 16, 8);
        for (var i = 0; i < 5; i++)
        {
            var tf = 0.15f + (i * 0.16f) + ((float)rng.NextDouble() * 0.05f);
            var roll = (rng.Next(0, 2) == 0 ? -1 : 1) * (18f + ((float)rng.NextDouble() * 18f));
            var (pos, rot) = OnFloor(track, tf, roll, TubeRadius - 0.6f);
            var buoy = SceneKit.Trigger(host, "Pullback" + i, "Pullback", group, pos, new Vector3(1.4f, 1.4f, 1.4f), rot);
            SceneKit.Prop(host, "RingA", buoy.gameObject, ring, red, Vector3.Zero, MathUtil.Euler(90, 0, 0));
            SceneKit.Prop(host, "RingB", buoy.gameObject, ring, white, new Vector3(0, 0.3f, 0), MathUtil.Euler(90, 0, 0), new Vector3(0.8f, 0.8f, 0.8f));
        }
    }

    /// <summary>
    /// Invisible catch volumes under the outside of every sharp bend: a rider thrown off there flies straight on,
    /// out of the bend, and drops into one of these, which puts it back on the slide.
    /// </summary>
    public static int BuildCatchVolumes(GameHost host, TrackSpline track, TrackPath path)
    {
        var group = host.CreateObject("CatchVolumes");
        var count = 0;
        var i = 0;
        var total = path.Points.Length;
        while (i < total)
        {
            if (MathF.Abs(path.TurnRates[i]) < 0.45f)
            {
                i++;
                continue;
            }

            var start = i;
            var sign = MathF.Sign(path.TurnRates[i]);
            while (i < total && MathF.Abs(path.TurnRates[i]) >= 0.45f && MathF.Sign(path.TurnRates[i]) == sign)
            {
                i++;
            }

            // One volume every 30 units of the bend, on its outside, a little below the slide.
            for (var k = start; k < i; k += 3)
            {
                var tf = Math.Clamp(k / (float)(total - 1), 0f, 0.97f);
                var rot = track.GetOrientation(tf);
                var right = Vector3.Transform(Vector3.UnitX, rot);
                right.Y = 0;
                right = right.LengthSquared() > 0 ? Vector3.Normalize(right) : Vector3.UnitX;
                var outside = -sign * right;
                // Start clear of the tube, so a rider still on the slide is never inside one when it is thrown off.
                var centre = track.Interpolate(tf) + (outside * (TubeRadius + 1.5f + 11f)) + new Vector3(0, -7f, 0);
                var yaw = MathUtil.LookRotation(new Vector3(right.Z, 0, -right.X) * -1f);
                SceneKit.Trigger(host, "Catch" + count, GameData.zipline, group, centre, new Vector3(22f, 16f, 36f), yaw);
                count++;
            }
        }

        return count;
    }

    public static void BuildFinish(GameHost host, TrackSpline track)
    {
        var tf = 1f - (6f / track.Length);
        var rot = track.GetOrientation(tf);
        SceneKit.Trigger(host, "Finish", GameData.end, null, track.Interpolate(tf), new Vector3(9f, 9f, 2.5f), rot);
        var arch = new Material("arch", Color.Hex("#FF4F6E"));
        var flag = new Material("flag", Color.White);
        var post = SharedMeshes.Cylinder(0.25f, 1f, 8);
        var banner = host.CreateObject("FinishArch");
        banner.transform.SetPositionAndRotation(track.Interpolate(tf), rot);
        SceneKit.Prop(host, "PostL", banner, post, arch, new Vector3(-4f, 0.5f, 0), null, new Vector3(1, 7, 1));
        SceneKit.Prop(host, "PostR", banner, post, arch, new Vector3(4f, 0.5f, 0), null, new Vector3(1, 7, 1));
        SceneKit.Prop(host, "Banner", banner, SharedMeshes.Box(new Vector3(8.5f, 1.2f, 0.2f)), flag, new Vector3(0, 4f, 0));
    }
}
