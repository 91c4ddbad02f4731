/*
 * Creates the objects scenes are made of, each call adding one object with its component already
 * configured. Prop and Trigger place things in the world, relative to their parent. The widget
 * helpers build on Place, which sets the rectangle, and their objects belong under the object of a
 * Canvas. Each component is returned so the caller can adjust it further, as GhostRigs does with
 * the pivot of its gap label.
 */
using System.Numerics;
using Quindle.Platform;
using Quindle.Platform.Physics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.SceneBuilding;

/// <summary>Small helpers the scene descriptions share: visible props, trigger volumes and widgets.</summary>
public static class SceneKit
{
    /// <summary>
    /// Position, rotation and scale are local to the parent; a null rotation or scale means none
    /// and one.
    /// </summary>
    public static GameObject Prop(GameHost host, string name, GameObject? parent, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        var o = host.CreateObject(name, parent);
        o.transform.localPosition = position;
        o.transform.localRotation = rotation ?? Quaternion.Identity;
        o.transform.localScale = scale ?? Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return o;
    }

    /// <summary>
    /// Has no renderer, so nothing is drawn. The tag is how code that meets the volume can tell
    /// what it is, and size is given before the parent's scaling.
    /// </summary>
    public static BoxCollider Trigger(GameHost host, string name, string tag, GameObject? parent, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var o = host.CreateObject(name, parent);
        o.tag = tag;
        o.transform.localPosition = position;
        o.transform.localRotation = rotation ?? Quaternion.Identity;
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return box;
    }

    public static Canvas Canvas(GameHost host, string name, int sortingOrder = 0)
    {
        var o = host.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty full-screen group of widgets (a screen that is shown or hidden as a whole).</summary>
    public static GameObject Group(GameHost host, string name, GameObject parent, bool active = true)
    {
        var o = host.CreateObject(name, parent);
        o.AddComponent<WidgetRect>().Stretch();
        if (!active)
        {
            o.SetActive(false);
        }

        return o;
    }

    /// <summary>
    /// Reuses a WidgetRect that is already there, so an object can be placed again without gaining
    /// a second one. Without a pivot, position locates the widget's centre: a widget 100 wide at x
    /// = 0 reaches 50 to each side of its anchor.
    /// </summary>
    public static WidgetRect Place(GameObject o, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var r = o.GetComponent<WidgetRect>() ?? o.AddComponent<WidgetRect>();
        r.Anchor(anchor, position, size, pivot ?? new Vector2(0.5f, 0.5f));
        return r;
    }

    public static TextLabel Label(GameHost host, string name, GameObject parent, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, TextAlignment align = TextAlignment.Center)
    {
        var o = host.CreateObject(name, parent);
        Place(o, anchor, position, size);
        var t = o.AddComponent<TextLabel>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Color.White;
        t.alignment = align;
        // Text takes no taps, so a caption lying over a button lets them reach the button.
        t.raycastTarget = false;
        return t;
    }

    public static Image Image(GameHost host, string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null, float cornerRadius = 0)
    {
        var o = host.CreateObject(name, parent);
        Place(o, anchor, position, size);
        var i = o.AddComponent<Image>();
        i.color = color;
        i.sprite = sprite;
        i.cornerRadius = cornerRadius;
        i.raycastTarget = false;
        return i;
    }

    public static Button Button(GameHost host, string name, GameObject parent, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 80)
    {
        var o = host.CreateObject(name, parent);
        Place(o, anchor, position, size);
        var b = o.AddComponent<Button>();
        b.color = color;
        // Half the height gives fully round ends, capped at 60: a height of 70 gives 35, a height
        // of 200 gives 60.
        b.cornerRadius = MathF.Min(size.Y / 2f, 60f);
        var label = Label(host, "Label", o, caption, fontSize, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // Overrides the rectangle Label has just set, so the caption fills the button instead of
        // keeping its own anchor and size.
        label.GetComponent<WidgetRect>()!.Stretch();
        return b;
    }
}
