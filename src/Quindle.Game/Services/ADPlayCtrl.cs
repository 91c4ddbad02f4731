namespace Quindle.Game.Services;

/// <summary>The advert entry point of the zipline screens, reached through <see cref="instance"/>.</summary>
public sealed class ADPlayCtrl : AdEntryPoint
{
    public static ADPlayCtrl? instance;

    internal static void ResetForTests() => instance = null;

    protected override void Awake() => instance = this;
}
