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
        var stage = Host.Prefs.GetInt(GameData.transitionLevel, 0);
        var tube = GetComponent<MeshRenderer>();
        if (tube is null || stage < 0 || stage >= materials.Length)
        {
            // A stage without a material keeps the tube's own look rather than breaking the level.
            Host.Log.Error("SlideMaterialCtrl: no material for stage " + stage.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        tube.material = materials[stage];
    }
}
