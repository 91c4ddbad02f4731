using System.Globalization;
using System.Numerics;
using Quindle.Game.Core;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Zipline;

/// <summary>
/// The cables of the zipline race: each one a sagging track spline between two towers with its catch volume at the
/// first control point, its "Free" volume at the last, optional red and hidden sections, and the finish.
/// </summary>
internal static class ZiplineCourses
{
    /// <summary>Height of every cable's first point; riders fly between cables at about this height.</summary>
    public const float CableHeight = 46f;

    /// <summary>How far the cables' ends lie below their starts.</summary>
    public const float EndDrop = 2f;

    public const float Sag = 3f;

    /// <summary>Size of a catch volume: wide enough to be hit after a short steer, narrower than two side-by-side cables.</summary>
    public static readonly Vector3 CatchSize = new(12f, 9f, 8f);

    public const float GeneratedCableLength = 220f;

    public const float EndLineLength = 150f;

    private static readonly Color CableColor = Color.Hex("#2B2B33");
    private static readonly Color RedColor = Color.Hex("#E8343F");

    public sealed record Section(string Tag, float From, float To);

    /// <summary>One cable: the spline object at <paramref name="start"/> in its parent, running to <paramref name="end"/> (both in the parent's space).</summary>
    public static TrackSpline Cable(GameHost host, GameObject? parent, string name, Vector3 start, Vector3 end, params Section[] sections)
    {
        var o = host.CreateObject(name, parent);
        o.transform.localPosition = start;
        var spline = o.AddComponent<TrackSpline>();
        var span = end - start;
        const int points = 8;
        for (var i = 0; i <= points; i++)
        {
            var t = i / (float)points;
            var cp = host.CreateObject("CP" + i.ToString("D4", CultureInfo.InvariantCulture), o);
            cp.transform.localPosition = (span * t) + new Vector3(0f, -4f * Sag * t * (1f - t), 0f);
        }

        spline.Refresh();
        var first = o.transform.Find("CP0000")!.gameObject;
        var last = o.transform.Find("CP" + points.ToString("D4", CultureInfo.InvariantCulture))!.gameObject;

        // The marker rivals aim at, and the volume that grips a rider in the air: two levels below the cable.
        host.CreateObject("Cube", first);
        SceneKit.Trigger(host, "Catch", GameData.zipline, first, new Vector3(0f, -1.2f, 0f), CatchSize);
        SceneKit.Trigger(host, "Free", GameData.free, last, new Vector3(0f, -1.2f, 0f), new Vector3(5f, 6f, 5f));

        Tube(host, o, spline, 0.09f, new Material("cable", CableColor));
        var marks = host.CreateObject("Sections", o);
        foreach (var s in sections)
        {
            AddSection(host, o, marks, spline, s);
        }

        var baseY = o.transform.position.Y;
        Tower(host, o, Vector3.Zero, baseY);
        Tower(host, o, span, baseY + span.Y);
        return spline;
    }

    private static void AddSection(GameHost host, GameObject cable, GameObject marks, TrackSpline spline, Section s)
    {
        var a = spline.InterpolateLocal(s.From);
        var b = spline.InterpolateLocal(s.To);
        var mid = (a + b) / 2f;
        var along = s.To > s.From ? b - a : spline.GetTangentLocal(s.From);
        var rot = MathUtil.LookRotation(Vector3.Normalize(along));
        var length = (b - a).Length();
        SceneKit.Trigger(host, s.Tag, s.Tag, marks, a + new Vector3(0f, -1.2f, 0f), new Vector3(4f, 6f, 8f), rot);
        if (s.Tag == GameData.finish)
        {
            FinishPlatform(host, cable, spline, s.From);
            return;
        }

        // Back to a plain cable where the section ends.
        SceneKit.Trigger(host, "ZiplineMark", GameData.zipline, marks, b + new Vector3(0f, -1.2f, 0f), new Vector3(4f, 6f, 8f), rot);
        if (s.Tag == GameData.red)
        {
            var red = host.CreateObject("RedCable", cable);
            var redSpline = red.AddComponent<TrackSpline>();
            const int n = 6;
            for (var i = 0; i <= n; i++)
            {
                var cp = host.CreateObject("CP" + i.ToString("D4", CultureInfo.InvariantCulture), red);
                cp.transform.localPosition = spline.InterpolateLocal(MathUtil.Lerp(s.From, s.To, i / (float)n));
            }

            redSpline.Refresh();
            Tube(host, red, redSpline, 0.16f, new Material("red-cable", RedColor) { emission = 0.25f });
            RedSign(host, cable, a, rot);
        }
        else if (s.Tag == GameData.hide)
        {
            Tunnel(host, cable, mid, rot, length);
        }
    }

    /// <summary>
    /// A warning sign at the start of a red section, hung from the cable on an arm: a red board in a white frame
    /// with "LET GO!" on it, so it reads as a sign rather than a loose red shape.
    /// </summary>
    private static void RedSign(GameHost host, GameObject cable, Vector3 at, Quaternion rot)
    {
        var sign = host.CreateObject("RedSign", cable);
        sign.transform.localPosition = at + new Vector3(3.2f, -0.6f, 0f);
        sign.transform.localRotation = rot;
        var steel = new Material("red-sign-arm", CableColor);
        SceneKit.Prop(host, "Arm", sign, SharedMeshes.Box(new Vector3(3.2f, 0.1f, 0.1f)), steel, new Vector3(-1.6f, 0.6f, 0f));
        SceneKit.Prop(host, "Hanger", sign, SharedMeshes.Box(new Vector3(0.08f, 0.5f, 0.08f)), steel, new Vector3(0f, 0.55f, 0f));
        SceneKit.Prop(host, "Frame", sign, SharedMeshes.Box(new Vector3(2.7f, 1.5f, 0.12f)), new Material("red-sign-frame", Color.White) { emission = 0.3f }, Vector3.Zero);
        SceneKit.Prop(host, "Board", sign, SharedMeshes.Box(new Vector3(2.4f, 1.2f, 0.18f)), new Material("red-sign", RedColor) { emission = 0.3f }, Vector3.Zero);
        var label = host.CreateObject("Text", sign);
        // On the face the riders see as they come along the cable.
        label.transform.localPosition = new Vector3(0f, 0f, -0.3f);
        var text = label.AddComponent<Component3DText>();
        text.text = "LET GO!";
        text.characterSize = 0.6f;
        text.color = Color.White;
    }

    private static void Tube(GameHost host, GameObject o, TrackSpline spline, float radius, Material material)
    {
        var tube = o.AddComponent<TubeMeshBuilder>();
        tube.spline = spline;
        tube.radius = radius;
        tube.ringSegments = 5;
        tube.arcDegrees = 360f;
        tube.ringSpacing = 4f;
        tube.doubleSided = false;
        tube.rimWidth = 0f;
        tube.bodyTint = Color.White;
        tube.rimTint = Color.White;
        tube.material = material;
    }

    private static void Tunnel(GameHost host, GameObject cable, Vector3 mid, Quaternion rot, float length)
    {
        var wood = new Material("tunnel", Color.Hex("#8E5B3A"));
        var roof = new Material("tunnel-roof", Color.Hex("#3FA34D"));
        var t = host.CreateObject("Tunnel", cable);
        t.transform.localPosition = mid;
        t.transform.localRotation = rot;
        SceneKit.Prop(host, "WallLeft", t, SharedMeshes.Box(new Vector3(0.5f, 6f, length)), wood, new Vector3(-2.6f, -1.8f, 0f));
        SceneKit.Prop(host, "WallRight", t, SharedMeshes.Box(new Vector3(0.5f, 6f, length)), wood, new Vector3(2.6f, -1.8f, 0f));
        SceneKit.Prop(host, "Roof", t, SharedMeshes.RoundedBox(new Vector3(6.4f, 0.7f, length + 1f), 0.3f, 2), roof, new Vector3(0f, 1.4f, 0f));
        SceneKit.Prop(host, "Floor", t, SharedMeshes.Box(new Vector3(5.7f, 0.4f, length)), wood, new Vector3(0f, -4.9f, 0f));
    }

    private static void FinishPlatform(GameHost host, GameObject cable, TrackSpline spline, float tf)
    {
        var at = spline.InterpolateLocal(tf);
        var deck = new Material("finish-deck", Color.Hex("#F4F1EA"));
        var arch = new Material("finish-arch", Color.Hex("#FFB400")) { emission = 0.15f };
        var banner = new Material("finish-banner", Color.Hex("#2EC866")) { emission = 0.2f };
        var f = host.CreateObject("FinishPlatform", cable);
        f.transform.localPosition = new Vector3(at.X, at.Y - 3.6f, at.Z + 10f);
        SceneKit.Prop(host, "Deck", f, SharedMeshes.RoundedBox(new Vector3(14f, 1f, 34f), 0.3f, 2), deck, Vector3.Zero);
        var legs = new Material("finish-legs", Color.Hex("#9AA3AD"));
        var legHeight = at.Y + cable.transform.position.Y - 3.6f;
        foreach (var (x, z) in new[] { (-6f, -15f), (6f, -15f), (-6f, 15f), (6f, 15f) })
        {
            SceneKit.Prop(host, "Leg", f, SharedMeshes.Cylinder(0.5f, legHeight, 8), legs, new Vector3(x, -legHeight / 2f, z));
        }

        SceneKit.Prop(host, "ArchLeft", f, SharedMeshes.Cylinder(0.45f, 9f, 10), arch, new Vector3(-5.5f, 4.5f, 2f));
        SceneKit.Prop(host, "ArchRight", f, SharedMeshes.Cylinder(0.45f, 9f, 10), arch, new Vector3(5.5f, 4.5f, 2f));
        SceneKit.Prop(host, "ArchTop", f, SharedMeshes.RoundedBox(new Vector3(12.5f, 1.6f, 0.8f), 0.3f, 2), banner, new Vector3(0f, 9.2f, 2f));
        SceneKit.Prop(host, "ArchFlagL", f, SharedMeshes.Cone(0.6f, 1.4f, 8), arch, new Vector3(-5.5f, 9.7f, 2f));
        SceneKit.Prop(host, "ArchFlagR", f, SharedMeshes.Cone(0.6f, 1.4f, 8), arch, new Vector3(5.5f, 9.7f, 2f));
    }

    /// <summary>A gantry holding a cable end: two posts beside the rider's path and a beam on top.</summary>
    private static void Tower(GameHost host, GameObject cable, Vector3 local, float worldTop)
    {
        var steel = new Material("tower", Color.Hex("#C9CFD6"));
        var cap = new Material("tower-cap", Color.Hex("#FF8F1F"));
        var t = host.CreateObject("Tower", cable);
        t.transform.localPosition = local;
        var h = worldTop + 1.5f;
        foreach (var x in new[] { -3.2f, 3.2f })
        {
            SceneKit.Prop(host, "Post", t, SharedMeshes.Box(new Vector3(0.7f, h, 0.7f)), steel, new Vector3(x, 1.5f - (h / 2f), 0f));
        }

        SceneKit.Prop(host, "Beam", t, SharedMeshes.Box(new Vector3(7.4f, 0.6f, 0.9f)), cap, new Vector3(0f, 1.5f, 0f));
        SceneKit.Prop(host, "Wheel", t, SharedMeshes.Cylinder(0.35f, 0.3f, 10), cap, new Vector3(0f, 0.6f, 0f), MathUtil.Euler(0, 0, 90));
    }

    // The three courses.

    /// <summary>Level 0: three cables in a straight line, one red section, one tunnel, the finish.</summary>
    public static TrackSpline FixedCourse0(GameHost host)
    {
        var root = host.CreateObject("Course0Holder");
        root.transform.position = new Vector3(0f, CableHeight, 0f);
        var a = Cable(host, root, "Course0", Vector3.Zero, new Vector3(0f, -EndDrop, 330f));
        Cable(host, a.gameObject, "Cable1", new Vector3(0f, 0f, 400f), new Vector3(0f, -EndDrop, 700f), new Section(GameData.red, 0.40f, 0.52f));
        Cable(host, a.gameObject, "Cable2", new Vector3(0f, 0f, 770f), new Vector3(0f, -EndDrop, 1010f), new Section(GameData.hide, 0.30f, 0.42f), new Section(GameData.finish, 0.9f, 0.9f));
        return a;
    }

    /// <summary>Level 1: three cables that bend away from each other, so every flight needs a steer.</summary>
    public static TrackSpline FixedCourse1(GameHost host)
    {
        var root = host.CreateObject("Course1Holder");
        root.transform.position = new Vector3(0f, CableHeight, 0f);
        var a = Cable(host, root, "Course1", Vector3.Zero, new Vector3(6f, -EndDrop, 300f), new Section(GameData.red, 0.55f, 0.65f));
        Cable(host, a.gameObject, "Cable1", new Vector3(14f, 0f, 370f), new Vector3(-4f, -EndDrop, 640f), new Section(GameData.hide, 0.45f, 0.58f));
        Cable(host, a.gameObject, "Cable2", new Vector3(-12f, 0f, 710f), new Vector3(0f, -EndDrop, 1000f), new Section(GameData.red, 0.30f, 0.40f), new Section(GameData.finish, 0.9f, 0.9f));
        return a;
    }

    public sealed record Generated(GameObject Holder, TrackSpline Start, TrackSpline Mid, TrackSpline End);

    /// <summary>The holder of the generated course: start line, middle-cable template (inactive) and end line.</summary>
    public static Generated GeneratedCourse(GameHost host)
    {
        var holder = host.CreateObject("MoreLevelPath");
        var lines = host.CreateObject("Lines", holder);
        lines.transform.localPosition = new Vector3(0f, CableHeight, 0f);
        var start = Cable(host, lines, "StartLine", Vector3.Zero, new Vector3(0f, -EndDrop, GeneratedCableLength), new Section(GameData.hide, 0.5f, 0.62f));
        var mid = Cable(host, lines, "MidLine", new Vector3(0f, 0f, 277f), new Vector3(0f, -EndDrop, 277f + GeneratedCableLength), new Section(GameData.red, 0.45f, 0.55f));
        var end = Cable(host, lines, "EndLine", new Vector3(0f, 0f, 554f), new Vector3(0f, -EndDrop, 554f + EndLineLength), new Section(GameData.finish, 0.75f, 0.75f));
        mid.gameObject.SetActive(false);
        start.gameObject.SetActive(false);
        end.gameObject.SetActive(false);
        return new Generated(holder, start, mid, end);
    }
}
