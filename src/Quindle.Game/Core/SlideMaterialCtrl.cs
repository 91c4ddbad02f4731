using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Core;

/// <summary>On the slide's tube: gives the tube the look of the stored stage.</summary>
public sealed class SlideMaterialCtrl : Component
{
    /// <summary>One material per stage, stage 0 first.</summary>
    public Material[] materials = Array.Empty<Material>();

    protected override void Start()
    {
        var stage = GameData.StoredStage(Host.Prefs);
        var tube = GetComponent<MeshRenderer>();
        if (tube is null || stage >= materials.Length)
        {
            // A stage without a material keeps the tube's own look rather than breaking the level.
            Host.Log.Error("SlideMaterialCtrl: no material for stage " + stage.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        tube.material = materials[stage];
    }
}
