namespace Quindle.Game.Services;

/// <summary>The advert entry point of the water-slide race, reached through <see cref="instance"/>.</summary>
public sealed class AdmobPlayCtrl : AdEntryPoint
{
    public static AdmobPlayCtrl? instance;

    internal static void ResetForTests() => instance = null;

    protected override void Awake() => instance = this;
}
