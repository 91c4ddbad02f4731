using Quindle.Platform.Scenes;

namespace Quindle.Platform.Rendering;

/// <summary>Draws a mesh at its object's placement with one or more materials (slot 0 is the main one).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;

    public Material[] sharedMaterials = Array.Empty<Material>();

    /// <summary>Set by the backend: whether any camera drew this renderer in the last frame.</summary>
    [NotCopied]
    public bool isVisible;

    public bool castShadows = true;

    /// <summary>Where the registry keeps this renderer, or -1 while it is not registered.</summary>
    internal int registrySlot = -1;

    public Material? material
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value is null)
            {
                sharedMaterials = Array.Empty<Material>();
            }
            else if (sharedMaterials.Length == 0)
            {
                sharedMaterials = new[] { value };
            }
            else
            {
                var copy = (Material[])sharedMaterials.Clone();
                copy[0] = value;
                sharedMaterials = copy;
            }
        }
    }

    protected internal override void OnEnable() => Host.Rendering.Register(this);

    protected internal override void OnDisable() => Host.Rendering.Unregister(this);
}
